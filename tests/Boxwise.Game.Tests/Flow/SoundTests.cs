/*
 * Runs the game headless to check two audio behaviours: the saved sound switch, and the music's
 * rise to full volume. A restart is acted out by disposing one FlowGame and building the next on
 * the same TempDir, so what the second game knows of the first can only come through that
 * directory. The volume checks count frames at 60 a second.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

public class SoundTests
{
    [Fact]
    public void The_sound_switch_is_kept_across_a_restart_and_applied_while_its_button_is_hidden()
    {
        using var dir = new TempDir();
        using (var game = new FlowGame(dir))
        {
            Assert.False(game.Host.Audio.IsMuted);
            game.Settle();
            game.Click("Menu Toggle");
            game.Click("Sound");
            Assert.True(game.Host.Audio.IsMuted);
            game.Host.Step();
            Assert.Equal(0.25f, game.Ui("Sound").GetComponent<Image>()!.Color.A);
            Assert.Equal(0, dir.Saved()["sound"]);
        }
        // Nothing is clicked before these checks, so the mute and the faded image have to come
        // from the saved 0, although the button is inactive in the closed menu.
        using (var again = new FlowGame(dir))
        {
            var sound = again.Ui("Sound");
            Assert.False(sound.ActiveSelf);
            Assert.True(again.Host.Audio.IsMuted);
            Assert.False(sound.GetComponent<SoundButton>()!.IsOn);
            Assert.Equal(0.25f, sound.GetComponent<Image>()!.Color.A);

            // Switching on asks for the first sound while still muted, the second once unmuted.
            again.Settle();
            again.Click("Menu Toggle");
            // Drops the menu button's own sound, so the list compared below holds only what the
            // Sound press causes.
            again.Host.Audio.Clear();
            again.Click("Sound");
            Assert.Equal(new[] { ("sfx-block-changedirection", true), ("block-tap", false) },
                again.Host.Audio.Events.Select(e => (e.Name, e.Muted)));
            Assert.Equal(1, dir.Saved()["sound"]);
        }
        using var third = new FlowGame(dir);
        Assert.False(third.Host.Audio.IsMuted);
    }

    [Fact]
    public void The_music_comes_up_over_a_second_and_nothing_happens_without_the_playlist()
    {
        using var dir = new TempDir();
        using var game = new FlowGame(dir);
        var music = game.Host.Audio.FindPlaylist(MusicHelper.Playlist)!;
        // Two frames ran in the constructor, so this reaches frame 30, half of the one-second
        // rise; the next 32 go just past its end.
        game.Host.Step(28);
        Assert.InRange(music.Volume, 0.45f, 0.55f);
        game.Host.Step(32);
        Assert.Equal(1f, music.Volume);

        using var quiet = new HeadlessHost(new BuildList(new[] { new SceneDefinition("m", w => new SceneObject(w, "Music").AddComponent<MusicHelper>()) }));
        quiet.Start(0);
        quiet.Step(5);
        Assert.Null(quiet.Audio.FindPlaylist(MusicHelper.Playlist));
        Assert.Empty(quiet.Log.Errors);
    }
}
