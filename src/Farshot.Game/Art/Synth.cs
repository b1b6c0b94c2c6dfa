namespace Farshot.Game.Art;

/// <summary>
/// A tiny synthesiser: noise, oscillators, envelopes and one-pole filters writing into float buffers. Each
/// sound seeds its own generator from its name, so every build gives the same samples.
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;
    uint _state;

    public Synth(string seedName)
    {
        uint h = 2166136261u;
        foreach (char c in seedName) h = (h ^ c) * 16777619u;
        _state = h == 0 ? 1u : h;
    }

    public float Noise()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state & 0xFFFFFF) / 8388607.5f - 1f;
    }

    public float Range(float a, float b) => a + (b - a) * (Noise() * 0.5f + 0.5f);

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>Exponential decay after an attack: 0 → 1 over <paramref name="attack"/>, then e^(−t/decay).</summary>
    public static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Filtered noise burst added into the buffer from <paramref name="start"/>.</summary>
    public void NoiseBurst(float[] buf, float start, float length, float gain, float attack, float decay, float lowpass, float highpass = 0f)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        float lp = 0f, hp = 0f, prev = 0f;
        float a = Coef(lowpass), h = highpass > 0f ? Coef(highpass) : 0f;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float x = Noise();
            lp += a * (x - lp);
            float y = lp;
            if (highpass > 0f) { hp += h * (y - hp); y -= hp; }
            prev = y;
            buf[s0 + i] += y * gain * Env(t, attack, decay);
        }
        _ = prev;
    }

    /// <summary>A tone whose frequency slides from f0 to f1; shape 0 sine, 1 triangle, 2 square, 3 saw.</summary>
    public static void Tone(float[] buf, float start, float length, float f0, float f1, float gain, float attack, float decay, int shape = 0)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = f0 + (f1 - f0) * (t / length);
            phase += f / Rate;
            float p = (float)(phase - Math.Floor(phase));
            float v = shape switch
            {
                1 => 4f * MathF.Abs(p - 0.5f) - 1f,
                2 => p < 0.5f ? 0.7f : -0.7f,
                3 => 2f * p - 1f,
                _ => MathF.Sin(p * MathF.Tau),
            };
            buf[s0 + i] += v * gain * Env(t, attack, decay);
        }
    }

    public static float Coef(float cutoff) => 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);

    public static void Lowpass(float[] buf, float cutoff)
    {
        float a = Coef(cutoff), y = 0f;
        for (int i = 0; i < buf.Length; i++) { y += a * (buf[i] - y); buf[i] = y; }
    }

    /// <summary>Soft saturation for weight (shots, explosions).</summary>
    public static void Drive(float[] buf, float amount)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * amount);
    }

    /// <summary>Removes any offset, fades both ends so they start and stop at silence, and scales the peak.</summary>
    public static float[] Finish(float[] buf, float peak = 0.9f, float fade = 0.004f)
    {
        double mean = 0;
        foreach (var v in buf) mean += v;
        mean /= buf.Length;
        int f = Math.Min(buf.Length / 2, Math.Max(1, (int)(fade * Rate)));
        for (int i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
        for (int i = 0; i < f; i++)
        {
            float g = i / (float)f;
            g = g * g * (3 - 2 * g);
            buf[i] *= g;
            buf[buf.Length - 1 - i] *= g;
        }
        float max = 0f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-6f) for (int i = 0; i < buf.Length; i++) buf[i] *= peak / max;
        buf[0] = 0f; buf[^1] = 0f;
        return buf;
    }
}
