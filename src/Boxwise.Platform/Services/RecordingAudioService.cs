namespace Boxwise.Platform;

/// <summary>Keeps every sound event asked for, with the frame and whether it was muted.</summary>
public sealed class RecordingAudioService : IAudioService
{
    private readonly Dictionary<string, Playlist> _playlists = new();

    public RecordingAudioService(params string[] playlists)
    {
        foreach (var p in playlists) _playlists[p] = new Playlist(p);
    }

    public readonly record struct Played(string Name, bool Muted, int Frame);

    public List<Played> Events { get; } = new();
    public IEnumerable<string> Names => Events.Select(e => e.Name);
    public bool IsMuted { get; private set; }

    /// <summary>Lets recorded events carry the frame they were asked for in.</summary>
    public Func<int>? FrameSource { get; set; }

    public void Play(string eventName) => Events.Add(new Played(eventName, IsMuted, FrameSource?.Invoke() ?? 0));
    public void MuteAll() => IsMuted = true;
    public void UnmuteAll() => IsMuted = false;
    public IPlaylistController? FindPlaylist(string name) => _playlists.GetValueOrDefault(name);

    public void Tick(float deltaTime)
    {
        foreach (var p in _playlists.Values) p.Tick(deltaTime);
    }

    public void Clear() => Events.Clear();
}
