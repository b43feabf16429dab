namespace Boxwise.Desktop.Audio;

/// <summary>A tiny additive synthesiser: tones with pitch glides and envelopes, and filtered noise.</summary>
internal sealed class Synth
{
    public enum Wave
    {
        Sine,
        Triangle,
        Soft,
    }

    private readonly float[] _buffer;
    private uint _noise;

    public Synth(float seconds, int sampleRate, uint seed)
    {
        SampleRate = sampleRate;
        _buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
        _noise = seed | 1u;
    }

    public int SampleRate { get; }
    public float[] Samples => _buffer;

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="duration"/> seconds, gliding from f0
    /// to f1 Hz, with a short attack and a decay whose speed is <paramref name="decay"/> (0 holds).
    /// With <paramref name="wrap"/> the tail that runs past the end comes back at the start, for loops.
    /// </summary>
    public void Tone(float start, float duration, float f0, float f1, float gain, Wave wave = Wave.Sine,
        float attack = 0.004f, float decay = 5f, bool wrap = false)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= _buffer.Length)
            {
                if (!wrap) break;
                at %= _buffer.Length;
            }
            float t = i / (float)SampleRate;
            float u = t / duration;
            float f = f0 * MathF.Pow(f1 / f0, u);
            phase += f / SampleRate;
            float x = (float)(phase - Math.Floor(phase));
            float s = wave switch
            {
                Wave.Triangle => 1f - 4f * MathF.Abs(x - 0.5f),
                Wave.Soft => MathF.Sin(x * MathF.Tau) + 0.3f * MathF.Sin(3 * x * MathF.Tau) + 0.12f * MathF.Sin(5 * x * MathF.Tau),
                _ => MathF.Sin(x * MathF.Tau),
            };
            _buffer[at] += s * gain * Envelope(t, duration, attack, decay);
        }
    }

    /// <summary>Noise through a one-pole low-pass; <paramref name="brightness"/> 0..1 opens the filter.</summary>
    public void Noise(float start, float duration, float gain, float brightness, float attack = 0.002f, float decay = 8f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        float y = 0f;
        for (int i = 0; i < count && first + i < _buffer.Length; i++)
        {
            _noise ^= _noise << 13;
            _noise ^= _noise >> 17;
            _noise ^= _noise << 5;
            float white = _noise / (float)uint.MaxValue * 2f - 1f;
            y += (white - y) * brightness;
            float t = i / (float)SampleRate;
            _buffer[first + i] += y * gain * Envelope(t, duration, attack, decay);
        }
    }

    private static float Envelope(float t, float duration, float attack, float decay)
    {
        float a = t < attack ? t / attack : 1f;
        float d = decay <= 0f ? 1f : MathF.Exp(-decay * (t - MathF.Min(t, attack)) / duration);
        // A few milliseconds of fade at the end keep the cut from clicking.
        float tail = MathF.Min(1f, (duration - t) / 0.006f);
        return a * d * MathF.Max(0f, tail);
    }

    /// <summary>Scales the loudest sample to the peak.</summary>
    public float[] Normalized(float peak)
    {
        float max = 0f;
        foreach (var s in _buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < _buffer.Length; i++) _buffer[i] *= k;
        }
        return _buffer;
    }
}
