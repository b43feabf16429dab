/*
 * Computes the samples of a sound from its event name alone. Make splits off a known variant
 * number, creates a Synth sized by the base name and seeded by the full name, layers the tones and
 * noise of the matching recipe, and passes the base name's loudness to the final Normalized call.
 * Recipe, length and loudness are three separate switches on the same base name, so a new or
 * renamed sound may need a change in each. The class keeps no state between calls;
 * DesktopAudioService calls it from a background task and, for a sound not yet loaded, from Play.
 */
using static Boxwise.Desktop.Audio.Synth;

namespace Boxwise.Desktop.Audio;

/// <summary>
/// The game's sounds, made in code: soft wooden taps and knocks for blocks, airy slides for blocks
/// leaving, clicks and a ring for levers, bright blips for line symbols and a chime for a finished
/// level. Numbered variants of one event share a recipe and step up by half a semitone each.
/// </summary>
internal static class SoundDesigner
{
    /// <summary>
    /// DesktopAudioService describes the samples to the device with this same constant, so pitch
    /// and length stay right if it changes. The music has a rate of its own.
    /// </summary>
    public const int SampleRate = 44100;

    public static float[] Make(string eventName) => Make(eventName, out _);

    /// <summary>Whether the event has a recipe of its own rather than the fallback tone.</summary>
    public static bool IsDesigned(string eventName)
    {
        // Synthesises the whole sound just to read the flag. That costs a full Make, but the
        // answer cannot drift from the recipes in the switch.
        Make(eventName, out bool designed);
        return designed;
    }

    private static float[] Make(string eventName, out bool designed)
    {
        designed = true;
        var (name, number) = Split(eventName);
        // The factor is 1 for a name without a known number, so a recipe may multiply by it
        // freely; those that ignore it sound at one pitch.
        float p = number is int n ? Variant(name, n) : 1f;
        var s = new Synth(LengthOf(name), SampleRate, Seed(eventName));
        switch (name)
        {
            case "sfx-block-cantmove":
                s.Tone(0f, 0.18f, 150f, 85f, 0.9f, Wave.Sine, 0.002f, 6f);
                s.Noise(0f, 0.04f, 0.35f, 0.25f);
                break;
            case "sfx-blocktap-move":
                s.Tone(0f, 0.09f, 640f, 560f, 0.7f, Wave.Triangle, 0.001f, 7f);
                s.Noise(0f, 0.02f, 0.3f, 0.6f);
                break;
            case "sfx-block-stoppedmidmovement-hit":
                s.Tone(0f, 0.14f, 230f, 200f, 0.8f, Wave.Sine, 0.001f, 6f);
                s.Tone(0f, 0.1f, 345f, 300f, 0.4f, Wave.Triangle, 0.001f, 7f);
                s.Noise(0f, 0.03f, 0.5f, 0.35f);
                break;
            case "sfx-block-stoppedmidmovement-reset":
                s.Tone(0f, 0.16f, 520f, 300f, 0.5f, Wave.Sine, 0.01f, 3f);
                s.Noise(0f, 0.16f, 0.12f, 0.08f, 0.03f, 3f);
                break;
            // The label is the prefix exactly as Split returns it, trailing underscore included.
            // Both ends of the glide are multiplied by p, so a variant shifts the whole slide and
            // keeps its interval.
            case "sfx-block-move_":
                s.Tone(0f, 0.3f, 330f * p, 880f * p, 0.35f, Wave.Sine, 0.02f, 3.5f);
                s.Noise(0f, 0.3f, 0.4f, 0.1f * p, 0.04f, 3.5f);
                break;
            case "sfx-bigblock-move-tail":
                s.Tone(0f, 0.42f, 190f * p, 520f * p, 0.4f, Wave.Soft, 0.03f, 3f);
                s.Noise(0f, 0.42f, 0.45f, 0.06f * p, 0.05f, 3f);
                break;
            case "sfx-block-lever-switchtap":
                s.Tone(0f, 0.05f, 1250f, 1150f, 0.6f, Wave.Triangle, 0.001f, 8f);
                s.Tone(0.03f, 0.05f, 2500f, 2300f, 0.3f, Wave.Sine, 0.001f, 8f);
                break;
            case "sfx-block-lever-switchtap-black":
                s.Tone(0f, 0.07f, 700f, 620f, 0.7f, Wave.Triangle, 0.001f, 8f);
                s.Noise(0f, 0.03f, 0.3f, 0.3f);
                break;
            case "sfx-block-lever-tail":
                s.Tone(0f, 0.34f, 880f * p, 870f * p, 0.45f, Wave.Sine, 0.002f, 5f);
                s.Tone(0f, 0.26f, 2210f * p, 2190f * p, 0.18f, Wave.Sine, 0.002f, 6f);
                break;
            case "sfx-block-lever-cantmove":
                s.Tone(0f, 0.13f, 112f, 104f, 0.6f, Wave.Soft, 0.002f, 3f);
                s.Tone(0.05f, 0.08f, 105f, 98f, 0.4f, Wave.Soft, 0.002f, 4f);
                break;
            case "sfx-block-rotate":
                s.Tone(0f, 0.26f, 400f, 660f, 0.45f, Wave.Triangle, 0.01f, 2.5f);
                s.Noise(0f, 0.26f, 0.2f, 0.12f, 0.02f, 2.5f);
                break;
            case "sfx-blocktap-null":
                s.Tone(0f, 0.035f, 1800f, 1700f, 0.25f, Wave.Sine, 0.001f, 6f);
                break;
            case "sfx-block-changedirection":
                s.Tone(0f, 0.07f, 660f, 660f, 0.45f, Wave.Sine, 0.002f, 4f);
                // Starts 10 ms before the first tone ends, so the two notes join without a gap;
                // 990 over 660 Hz is a fifth upwards.
                s.Tone(0.06f, 0.09f, 990f, 990f, 0.45f, Wave.Sine, 0.002f, 4f);
                break;
            case "sfx-block-symbolswitch":
                s.Tone(0f, 0.08f, 1320f, 1380f, 0.45f, Wave.Sine, 0.001f, 5f);
                s.Tone(0f, 0.06f, 2640f, 2700f, 0.15f, Wave.Sine, 0.001f, 6f);
                break;
            case "sfx-block-symbolscompleted":
                float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
                // The notes start 80 ms apart and overlap. The last runs from 0.24 to 0.64 s,
                // inside the 0.7 s that LengthOf gives; another note or a wider step needs that
                // entry raised.
                for (int i = 0; i < notes.Length; i++)
                    s.Tone(i * 0.08f, 0.4f, notes[i], notes[i], 0.35f, Wave.Sine, 0.003f, 5f);
                break;
            case "sfx-levelfinish":
                float[] chord = { 392f, 493.88f, 587.33f, 783.99f, 987.77f };
                for (int i = 0; i < chord.Length; i++)
                {
                    // The fifth note starts at 0.44 s and ends at 1.34 s, just inside the 1.4 s
                    // buffer. Each note also gets a quieter, shorter partial an octave above.
                    s.Tone(i * 0.11f, 0.9f, chord[i], chord[i], 0.3f, Wave.Sine, 0.004f, 4f);
                    s.Tone(i * 0.11f, 0.5f, chord[i] * 2f, chord[i] * 2f, 0.08f, Wave.Sine, 0.004f, 6f);
                }
                break;
            case "block-tap":
                s.Tone(0f, 0.07f, 880f, 830f, 0.5f, Wave.Triangle, 0.001f, 6f);
                break;
            default:
                designed = false;
                // A name nobody designed still gets a short tone of its own.
                float f = 300f + Seed(eventName) % 900;
                // The remainder puts f between 300 and 1199 Hz, the same for a given name each
                // time. A remainder of 400 gives a tone falling from 700 to 665 Hz.
                s.Tone(0f, 0.1f, f, f * 0.95f, 0.4f, Wave.Sine, 0.002f, 5f);
                break;
        }
        return s.Normalized(Loudness(name));
    }

    /// <summary>The pitch factor of a numbered variant: half a semitone per step, centred on the set.</summary>
    public static float Variant(string prefix, int number)
    {
        // These bounds hold for a prefix missing from the numbered sets, which is then centred as
        // if its set ran from 1 to the given number. Make does not meet that case, since Split
        // yields a number just for listed prefixes.
        int first = 1, last = number;
        foreach (var (p, f, l) in SoundEvents.Numbered)
            if (p == prefix)
            {
                first = f;
                last = l;
            }
        float middle = (first + last) / 2f;
        // Dividing by 12 turns semitones into octaves. In a set from 1 to 7 the middle is 4, so
        // number 7 is 1.5 semitones up, a factor of about 1.09, and number 1 about 0.92. A set of
        // even size has no variant at exactly 1.
        return MathF.Pow(2f, (number - middle) * 0.5f / 12f);
    }

    /// <summary>"sfx-block-move_7" → ("sfx-block-move_", 7); a name without a number stays whole.</summary>
    public static (string Name, int? Number) Split(string eventName)
    {
        // Walks back over the trailing digits, so end becomes the index of the first of them: 15
        // in "sfx-block-move_7".
        int end = eventName.Length;
        while (end > 0 && char.IsAsciiDigit(eventName[end - 1])) end--;
        // Names with no trailing digits, with nothing but digits, or with more than four of them
        // stay whole. The limit also keeps the parse below within an int.
        if (end == eventName.Length || end == 0 || eventName.Length - end > 4) return (eventName, null);
        // The text before the digits must equal a listed prefix in full. The number is not checked
        // against the set's range, so one outside it still gets the recipe, with its pitch carried
        // on past the ends.
        foreach (var (prefix, _, _) in SoundEvents.Numbered)
            if (eventName.AsSpan(0, end).SequenceEqual(prefix))
                return (prefix, int.Parse(eventName.AsSpan(end)));
        return (eventName, null);
    }

    /// <summary>
    /// Each length must reach past the end of the latest tone in its recipe: the big block slide
    /// lasts 0.42 s and has 0.45 s here. Sounds left to the default must end within 0.2 s.
    /// </summary>
    private static float LengthOf(string name) => name switch
    {
        "sfx-levelfinish" => 1.4f,
        "sfx-block-symbolscompleted" => 0.7f,
        "sfx-bigblock-move-tail" => 0.45f,
        "sfx-block-lever-tail" => 0.36f,
        "sfx-block-move_" => 0.32f,
        "sfx-block-rotate" => 0.28f,
        _ => 0.2f,
    };

    /// <summary>
    /// Keyed by the base name, so the variants of one event share a level.
    /// </summary>
    private static float Loudness(string name) => name switch
    {
        "sfx-blocktap-null" => 0.25f,
        "sfx-block-move_" or "sfx-bigblock-move-tail" => 0.4f,
        _ => 0.5f,
    };

    private static uint Seed(string s)
    {
        // This is the 32-bit FNV-1a hash, taken over chars, and it relies on the multiplication
        // wrapping around. string.GetHashCode would not do, as .NET varies it from one process to
        // the next and the sounds would change with it.
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }
}
