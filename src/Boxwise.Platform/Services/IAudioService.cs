namespace Boxwise.Platform;

/// <summary>Sound events by name, a global mute, and named music playlists.</summary>
public interface IAudioService
{
    void Play(string eventName);
    void MuteAll();
    void UnmuteAll();
    bool IsMuted { get; }

    /// <summary>The playlist controller of that name, or null (no error) when there is none.</summary>
    IPlaylistController? FindPlaylist(string name);

    /// <summary>Called once a frame by the world with the frame time.</summary>
    void Tick(float deltaTime) { }
}

public interface IPlaylistController
{
    string Name { get; }
    float Volume { get; }

    /// <summary>Moves the volume linearly to the target over the duration; no callback.</summary>
    void FadeVolume(float target, float seconds);
}

/// <summary>A playlist whose volume fade is plain arithmetic; backends read <see cref="Volume"/>.</summary>
public sealed class Playlist : IPlaylistController
{
    private float _from, _to, _duration, _elapsed;

    public Playlist(string name, float volume = 0f)
    {
        Name = name;
        Volume = _to = volume;
    }

    public string Name { get; }
    public float Volume { get; private set; }

    public void FadeVolume(float target, float seconds)
    {
        _from = Volume;
        _to = target;
        _duration = Math.Max(0f, seconds);
        _elapsed = 0f;
        if (_duration == 0f) Volume = target;
    }

    public void Tick(float dt)
    {
        if (Volume == _to) return;
        _elapsed += dt;
        Volume = _elapsed >= _duration ? _to : _from + (_to - _from) * (_elapsed / _duration);
    }
}
