using Boxwise.Platform;

namespace Boxwise.Game.Flow;

/// <summary>Brings the music up over a second when its scene starts.</summary>
public sealed class MusicHelper : Component
{
    public const string Playlist = SoundEvents.MusicPlaylist;

    protected override void Start() => World.Audio.FindPlaylist(Playlist)?.FadeVolume(1f, 1f);
}
