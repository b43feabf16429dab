using static Boxwise.Desktop.Audio.Synth;

namespace Boxwise.Desktop.Audio;

/// <summary>
/// A calm loop for the music playlist: four soft pad chords and a slow bell line over them. Tails
/// that run past the end wrap to the start, so the loop has no seam.
/// </summary>
internal static class MusicDesigner
{
    public const int SampleRate = 22050;
    private const float Bar = 3.6f;

    // Cmaj7, Am7, Fmaj7, G6: frequencies of each chord's pad notes.
    private static readonly float[][] Chords =
    {
        new[] { 130.81f, 196.00f, 246.94f, 329.63f },
        new[] { 110.00f, 164.81f, 196.00f, 261.63f },
        new[] { 87.31f, 174.61f, 220.00f, 329.63f },
        new[] { 98.00f, 196.00f, 246.94f, 329.63f },
    };

    // A pentatonic line, one note per half bar (0 rests).
    private static readonly float[] Bells =
    {
        659.25f, 0f, 783.99f, 659.25f, 523.25f, 0f, 587.33f, 0f,
    };

    public static float Seconds => Bar * Chords.Length;

    public static float[] Make()
    {
        var s = new Synth(Seconds, SampleRate, 7u);
        for (int c = 0; c < Chords.Length; c++)
        {
            float start = c * Bar;
            foreach (var f in Chords[c])
            {
                // Slow swell and fade that overlaps the next chord a little.
                s.Tone(start, Bar * 1.35f, f, f, 0.16f, Wave.Sine, Bar * 0.45f, 2.2f, wrap: true);
                s.Tone(start, Bar * 1.35f, f * 1.003f, f * 1.003f, 0.08f, Wave.Sine, Bar * 0.5f, 2.2f, wrap: true);
            }
        }
        for (int i = 0; i < Bells.Length; i++)
        {
            if (Bells[i] == 0f) continue;
            float start = i * Bar / 2f + 0.1f;
            s.Tone(start, 2.2f, Bells[i], Bells[i], 0.12f, Wave.Sine, 0.01f, 4f, wrap: true);
            s.Tone(start, 1.2f, Bells[i] * 2f, Bells[i] * 2f, 0.03f, Wave.Sine, 0.01f, 5f, wrap: true);
        }
        return s.Normalized(0.5f);
    }
}
