using System.Runtime.InteropServices;
using Boxwise.Platform;
using Raylib_cs;

namespace Boxwise.Desktop.Audio;

/// <summary>
/// Sound for the window: every event the game plays is synthesised once at start-up, and the music
/// playlist is a generated loop whose volume follows the playlist's fades. Without an audio device
/// everything still answers (playlists fade, mute is remembered) and nothing is heard; that is
/// logged once.
/// </summary>
internal sealed unsafe class DesktopAudioService : IAudioService, IDisposable
{
    public const string NoDeviceLine = "Audio: no sound device; the game runs silent.";
    private const int Voices = 3;
    private const float MusicLevel = 0.6f;

    private readonly ILog _log;
    private readonly Dictionary<string, Sound[]> _sounds = new();
    private readonly Dictionary<string, int> _nextVoice = new();
    private readonly Dictionary<string, Playlist> _playlists = new();
    private readonly HashSet<string> _unknownLogged = new();
    private Music _music;
    private void* _musicData;
    private float _musicVolume = -1f;
    private bool _disposed;
    private Task<((string Name, short[] Pcm)[] Sounds, byte[]? Music)>? _making;
    private bool _soundsTaken;
    private readonly List<string> _eventNames;

    public DesktopAudioService(ILog log, IEnumerable<string> eventNames, IEnumerable<string> playlists, bool tryDevice = true)
    {
        _log = log;
        foreach (var p in playlists) _playlists[p] = new Playlist(p);
        if (tryDevice)
        {
            QuietNativeErrors.Run(Raylib.InitAudioDevice);
            DeviceReady = Raylib.IsAudioDeviceReady();
        }
        if (!DeviceReady) _log.Info(NoDeviceLine);
        _eventNames = eventNames.ToList();
    }

    /// <summary>
    /// Synthesises every sound and the music off the main thread; the host calls it once the first
    /// frame is shown, and <see cref="Tick"/> hands the samples to the device when they are done.
    /// </summary>
    public void MakeSounds()
    {
        if (_making is not null || !DeviceReady) return;
        var names = _eventNames.ToArray();
        bool music = _playlists.ContainsKey(SoundEvents.MusicPlaylist);
        _making = Task.Run(() => (
            names.Select(n => (n, WaveData.ToPcm16(SoundDesigner.Make(n)))).ToArray(),
            music ? WaveData.ToWav(MusicDesigner.Make(), MusicDesigner.SampleRate) : null));
    }

    private void TakeSounds()
    {
        var making = _making!;
        _soundsTaken = true;
        if (!making.IsCompletedSuccessfully)
        {
            _log.Error($"Audio: the sounds could not be made: {making.Exception?.InnerException?.Message}");
            return;
        }
        var (sounds, music) = making.Result;
        foreach (var (name, pcm) in sounds)
            if (!_sounds.ContainsKey(name)) Upload(name, pcm);
        if (music is not null) StartMusic(music);
    }

    public bool DeviceReady { get; }
    public bool IsMuted { get; private set; }
    public int SoundCount => _sounds.Count;

    public void Play(string eventName)
    {
        if (!DeviceReady || IsMuted) return;
        if (!_sounds.TryGetValue(eventName, out var voices))
        {
            if (!_eventNames.Contains(eventName) && _unknownLogged.Add(eventName)) _log.Debug($"Audio: no sound was made for \"{eventName}\"; it gets a plain tone.");
            voices = Load(eventName);
        }
        // A few voices per sound, so a quick repeat does not cut the last one off.
        int v = _nextVoice[eventName];
        _nextVoice[eventName] = (v + 1) % voices.Length;
        Raylib.PlaySound(voices[v]);
    }

    public void MuteAll()
    {
        IsMuted = true;
        if (DeviceReady) Raylib.SetMasterVolume(0f);
    }

    public void UnmuteAll()
    {
        IsMuted = false;
        if (DeviceReady) Raylib.SetMasterVolume(1f);
    }

    public IPlaylistController? FindPlaylist(string name) => _playlists.GetValueOrDefault(name);

    public void Tick(float deltaTime)
    {
        foreach (var p in _playlists.Values) p.Tick(deltaTime);
        if (!_soundsTaken && _making is { IsCompleted: true }) TakeSounds();
        if (_musicData == null) return;
        float volume = _playlists[SoundEvents.MusicPlaylist].Volume * MusicLevel;
        if (volume != _musicVolume)
        {
            _musicVolume = volume;
            Raylib.SetMusicVolume(_music, volume);
        }
        Raylib.UpdateMusicStream(_music);
    }

    private Sound[] Load(string name) => Upload(name, WaveData.ToPcm16(SoundDesigner.Make(name)));

    private Sound[] Upload(string name, short[] pcm)
    {
        var voices = new Sound[Voices];
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundDesigner.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // The sound copies the samples, so the pinned array may go.
            voices[0] = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(voices[0]);
        _sounds[name] = voices;
        _nextVoice[name] = 0;
        return voices;
    }

    private void StartMusic(byte[] wav)
    {
        // The stream reads from this memory while it plays, so it lives off the managed heap.
        _musicData = NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicData, wav.Length));
        fixed (byte* type = ".wav\0"u8)
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)_musicData, wav.Length);
        if (!Raylib.IsMusicValid(_music))
        {
            NativeMemory.Free(_musicData);
            _musicData = null;
            _log.Error("Audio: the music loop could not be loaded.");
            return;
        }
        _music.Looping = true;
        Raylib.SetMusicVolume(_music, 0f);
        _musicVolume = 0f;
        Raylib.PlayMusicStream(_music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!DeviceReady) return;
        if (_musicData != null)
        {
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_musicData);
            _musicData = null;
        }
        foreach (var voices in _sounds.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
