/*
 * Steps a single covering image frame by frame and judges each fade by the material's alpha, where
 * 1 is full cover and 0 is clear. Cover builds and owns the host, and its Run returns one alpha
 * per frame, so index i holds the value after frame i + 1. The expected frame counts are durations
 * at 60 frames a second.
 */
using Boxwise.Platform;

namespace Boxwise.Game.Tests.Flow;

/// <summary>The cover on its own: its four fades and what is left when one cuts another short.</summary>
public class FaderTests
{
    /// <summary>
    /// Whole byte values survive the fader's rounding to 1/255 steps, so the tests can compare this
    /// colour exactly.
    /// </summary>
    private static readonly Color Stored = Color.FromBytes(40, 60, 80, 255);

    private sealed class Cover : IDisposable
    {
        public Cover(Color? imageColor = null)
        {
            Host = new HeadlessHost(new BuildList(new[]
            {
                new SceneDefinition("f", w =>
                {
                    var o = new SceneObject(w, "Fader");
                    var image = o.AddComponent<Image>();
                    image.Stretch();
                    image.Color = imageColor ?? Stored;
                    image.Material = new Material("fader");
                    // Added last, so the image already has its colour and material when the fader
                    // joins it.
                    o.AddComponent<ScreenFader>();
                }),
            }));
            Host.Start(0);
            Fader = Host.World.FindObjectOfType<ScreenFader>()!;
        }

        public HeadlessHost Host { get; }
        public ScreenFader Fader { get; }
        /// <summary>
        /// The fades move this material alpha, while the image colour has an alpha of its own; what
        /// is seen depends on both.
        /// </summary>
        public float Alpha => Fader.Material!.Color.A;
        public Color ImageColor => Fader.Image!.Color;

        public List<float> Run(int frames)
        {
            var list = new List<float>();
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                list.Add(Alpha);
            }
            return list;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_stored_colour_is_the_image_colour_in_whole_steps_of_1_255()
    {
        using var cover = new Cover(new Color(0.5f, 1.2f, -0.1f, 0.25f));
        // 0.5 × 255 = 127.5 rounds to 128 and 0.25 × 255 = 63.75 to 64, while 1.2 and -0.1 are
        // clamped to 255 and 0.
        Assert.Equal(new Color32(128, 255, 0, 64), cover.Fader.CoverColor);
    }

    [Fact]
    public void A_cover_that_cuts_a_reveal_short_finishes_it_at_zero_and_covers_from_there_in_02_s()
    {
        using var cover = new Cover();
        cover.Fader.FadeOut();
        var reveal = cover.Run(20);
        Assert.Equal(1f, reveal[0]);
        Assert.True(reveal[^1] is > 0f and < 1f);

        cover.Fader.FadeIn();
        // No frame has been stepped since FadeIn, so the jump to the reveal's end happens inside
        // the call itself.
        Assert.Equal(0f, cover.Alpha); // the reveal jumped to its end
        var run = cover.Run(12);
        Assert.True(run[0] is > 0f and < 0.2f);
        // Index 10 is the eleventh frame, still short of full; the twelfth completes the cover,
        // and 12 / 60 = 0.2 s.
        Assert.True(run[10] < 1f);
        Assert.Equal(1f, run[11]);
        Assert.Equal(1f, cover.Run(60).Max());
        Assert.Equal(Stored, cover.ImageColor);
    }

    [Fact]
    public void A_reveal_that_cuts_a_cover_short_starts_from_full_cover()
    {
        using var cover = new Cover();
        cover.Fader.FadeIn();
        cover.Run(3);
        cover.Fader.FadeOut();
        Assert.Equal(1f, cover.Alpha);
        // A reveal lasts 54 frames: 6 held at full cover (0.1 s), then 48 of fading (0.8 s).
        var run = cover.Run(54);
        Assert.All(run.Take(6), a => Assert.Equal(1f, a));
        Assert.Equal(0f, run[^1]);
        Assert.True(run[^2] > 0f);
    }

    [Fact]
    public void The_last_cover_is_white_and_slow_its_reveal_waits_a_second_and_the_next_cover_has_the_stored_colour()
    {
        using var cover = new Cover();
        cover.Fader.FadeInLast();
        Assert.Equal(Color.White, cover.ImageColor);
        // The last cover takes 270 frames, or 4.5 s, and is complete only on the final one.
        var run = cover.Run(270);
        Assert.True(run[268] < 1f);
        Assert.Equal(1f, run[269]);

        cover.Fader.FadeOutLast();
        // 60 frames of waiting and 270 of fading make 330, so index 329 is the first at zero.
        run = cover.Run(330);
        Assert.All(run.Take(60), a => Assert.Equal(1f, a));
        Assert.True(run[60] < 1f);
        Assert.True(run[328] > 0f);
        Assert.Equal(0f, run[329]);
        Assert.Equal(Color.White, cover.ImageColor); // reveals never touch the colour

        cover.Fader.FadeIn();
        Assert.Equal(Stored, cover.ImageColor);
    }

    [Fact]
    public void A_cover_colour_with_alpha_below_one_never_covers_fully()
    {
        using var cover = new Cover(Stored.WithAlpha(0.5f));
        cover.Fader.FadeIn();
        cover.Run(30);
        Assert.Equal(1f, cover.Alpha);
        // The material reaches 1 but the image's own alpha still halves the result. Stored in
        // whole steps it is 128 / 255 = 0.502, hence the comparison at two decimals.
        Assert.Equal(0.5f, cover.Fader.Image!.EffectiveColor.A, 2);
    }

    [Fact]
    public void Every_fade_tween_carries_the_identifier_one()
    {
        using var cover = new Cover();
        cover.Fader.FadeOut();
        // Read before any frame is stepped: one FadeOut starts two tweens at once, and both must
        // carry the identifier.
        Assert.Equal(new[] { 1, 1 }, cover.Host.World.Tweens.Running.Select(t => t.Id));
    }
}
