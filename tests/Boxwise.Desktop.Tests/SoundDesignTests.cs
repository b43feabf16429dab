/*
 * Checks the generated sound effects and music as raw sample arrays, and the audio service with no
 * device. The effect tests run through the names in SoundEvents.All, and look at loudness, length,
 * ending, distinctness and the pitch steps between numbered variants. The music test compares the
 * jump at the loop point with the jumps inside the loop. The last test drives the service by hand
 * through Tick, so its fades follow the given time steps and not the clock.
 */
using Boxwise.Desktop.Audio;
using Boxwise.Platform;

namespace Boxwise.Desktop.Tests;

/// <summary>The sounds made in code: one of its own for every event, variants a little apart, a seamless music loop.</summary>
public sealed class SoundDesignTests
{
    [Fact]
    public void Every_event_gets_a_short_audible_sound_of_its_own()
    {
        // ToDictionary throws on a repeated key, so a duplicate event name fails here, before the
        // count of 35 is checked.
        var sounds = SoundEvents.All().ToDictionary(n => n, SoundDesigner.Make);
        Assert.Equal(14 + 16 + 2 + 3, sounds.Count);
        foreach (var (name, s) in sounds)
        {
            float peak = s.Max(MathF.Abs);
            Assert.True(peak is > 0.1f and <= 1f, $"{name}: peak {peak}");
            Assert.True(s.Length <= 1.5f * SoundDesigner.SampleRate, $"{name}: {s.Length} samples");
            // A sound that stops away from zero is heard as a click, so the last sample must be
            // almost silent.
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends with a click");
        }
        var names = sounds.Keys.ToArray();
        // Compares each pair once: 35 sounds make 595 comparisons.
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
                Assert.False(Same(sounds[names[i]], sounds[names[j]]), $"{names[i]} and {names[j]} sound the same");
    }

    [Fact]
    public void Every_event_the_game_can_play_has_a_designed_sound()
    {
        Assert.All(SoundEvents.All(), name => Assert.True(SoundDesigner.IsDesigned(name), $"{name} has no designed sound"));
        // A name without a recipe still sounds (the fallback tone) but is not designed.
        Assert.False(SoundDesigner.IsDesigned("sfx-block-undesigned"));
    }

    [Theory]
    [InlineData("sfx-block-move_", 1, 16)]
    [InlineData("sfx-bigblock-move-tail", 1, 2)]
    [InlineData("sfx-block-lever-tail", 1, 3)]
    public void Numbered_variants_differ_a_little_in_pitch(string prefix, int first, int last)
    {
        float previous = 0f;
        for (int n = first; n <= last; n++)
        {
            float f = SoundDesigner.Variant(prefix, n);
            Assert.InRange(f, 0.75f, 1.33f);
            // Each variant must be 1 to 6 percent higher than the one before. The overall range is
            // the tighter limit for long series: 16 variants between 0.75 and 1.33 leave an
            // average step of at most about 3.9 percent.
            if (n > first) Assert.InRange(f / previous, 1.01f, 1.06f);
            previous = f;
        }
        // The made sounds follow: a higher variant crosses zero more often.
        Assert.True(Crossings(SoundDesigner.Make(prefix + last)) > Crossings(SoundDesigner.Make(prefix + first)));
    }

    [Theory]
    [InlineData("sfx-block-move_12", "sfx-block-move_", 12)]
    [InlineData("sfx-bigblock-move-tail2", "sfx-bigblock-move-tail", 2)]
    [InlineData("sfx-block-lever-tail3", "sfx-block-lever-tail", 3)]
    [InlineData("sfx-levelfinish", "sfx-levelfinish", null)]
    [InlineData("sfx-block-move_", "sfx-block-move_", null)]
    [InlineData("block-tap", "block-tap", null)]
    [InlineData("other7", "other7", null)]
    public void Event_names_split_into_recipe_and_number(string name, string recipe, int? number)
    {
        // A trailing digit alone does not make a variant: "other7" keeps its whole name and has no
        // number. A known prefix with no digits after it has none either.
        Assert.Equal((recipe, number), SoundDesigner.Split(name));
    }

    [Fact]
    public void The_music_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var music = MusicDesigner.Make();
        Assert.InRange(music.Length / (float)MusicDesigner.SampleRate, 8f, 30f);
        float peak = music.Max(MathF.Abs);
        float step = 0f;
        // The largest step between neighbouring samples is the yardstick for the seam, since the
        // last sample is followed by the first when the music loops.
        for (int i = 1; i < music.Length; i++) step = MathF.Max(step, MathF.Abs(music[i] - music[i - 1]));
        float seam = MathF.Abs(music[0] - music[^1]);
        Assert.True(peak > 0.2f, $"peak {peak}");
        Assert.True(seam <= step * 1.5f, $"seam {seam}, largest step inside {step}");
    }

    [Fact]
    public void Without_a_device_the_service_still_answers_and_logs_once()
    {
        var log = new MemoryLog();
        using var audio = new DesktopAudioService(log, SoundEvents.All(), new[] { SoundEvents.MusicPlaylist }, tryDevice: false);
        foreach (var name in SoundEvents.All()) audio.Play(name);
        audio.Play("no-such-sound");
        audio.MuteAll();
        Assert.True(audio.IsMuted);
        audio.UnmuteAll();
        Assert.False(audio.IsMuted);
        Assert.Null(audio.FindPlaylist("OtherMusic"));
        var music = audio.FindPlaylist(SoundEvents.MusicPlaylist)!;
        music.FadeVolume(1f, 1f);
        // Thirty ticks of 1/60 s are half of the one-second fade, so a linear rise from 0 stands
        // at 0.5.
        for (int i = 0; i < 30; i++) audio.Tick(1f / 60f);
        Assert.Equal(0.5f, music.Volume, 3);
        // Seventy ticks in all run past the end of the fade, and the volume must stop at exactly 1
        // without overshooting.
        for (int i = 0; i < 40; i++) audio.Tick(1f / 60f);
        Assert.Equal(1f, music.Volume);
        // The whole log is compared, so neither the unknown sound nor the repeated plays may add a
        // line to the one about the missing device.
        Assert.Equal(new[] { DesktopAudioService.NoDeviceLine }, log.Lines);
    }

    /// <summary>
    /// Sounds of different length count as different; otherwise they are the same when their mean
    /// absolute difference is below 0.001. Two empty arrays give 0/0, which is NaN, and so compare
    /// as different.
    /// </summary>
    private static bool Same(float[] a, float[] b)
    {
        if (a.Length != b.Length) return false;
        double diff = 0;
        for (int i = 0; i < a.Length; i++) diff += Math.Abs(a[i] - b[i]);
        return diff / a.Length < 1e-3;
    }

    private static int Crossings(float[] s)
    {
        int n = 0;
        // Counts sign changes, with zero taken as non-negative: 1, 0, -1 is one crossing, not two.
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f != s[i] < 0f) n++;
        return n;
    }
}
