using System.Collections.Immutable;
using Kalder.Engine.Services;

namespace Kalder.Engine.Sound;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>Attack, decay, sustain level and release in seconds; the release ends the sound.</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A sharp start and a fade over the whole sound.</summary>
    public static Envelope Pluck => new(0.002f, 0.08f, 0.3f, 0.1f);
    public static Envelope Flat => new(0.002f, 0f, 1f, 0.01f);

    /// <summary>The level at a time into a sound of the given length (release takes the last part).</summary>
    public float Level(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float a = MathF.Max(0f, attack), d = MathF.Max(0f, decay), r = MathF.Min(MathF.Max(0f, release), length);
        float s = Math.Clamp(sustain, 0f, 1f);
        float relStart = length - r;
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f + (s - 1f) * ((t - a) / d);
        else level = s;
        if (t >= relStart && r > 0f)
        {
            float k = 1f - (t - relStart) / r;
            level *= k;
        }
        return Math.Clamp(level, 0f, 1f);
    }
}

/// <summary>
/// Makes sounds in code: band-limited oscillators with pitch sweeps, noise, envelopes, one-pole filters,
/// mixing, and recipes for the usual game sounds. Every result lies in −1..1 and holds no NaN; a recipe's clip
/// peaks at −1 dBFS at most.
/// </summary>
public static class SoundSynth
{
    public const int SAMPLE_RATE = 44100;
    /// <summary>Every tone fades in and out over this (no click at either end).</summary>
    public const float EDGE = 0.002f;
    /// <summary>The highest sample of a finished recipe (−1 dBFS).</summary>
    public const float PEAK = 0.89f;

    public static int FrameCount(float seconds, int sampleRate = SAMPLE_RATE) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * Math.Max(1, sampleRate)) : 0;

    /// <summary>A tone sweeping exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static float[] Tone(Waveform wave, float startHz, float endHz, float seconds, float amplitude = 0.8f, int sampleRate = SAMPLE_RATE, int seed = 1)
    {
        int n = FrameCount(seconds, sampleRate);
        var buf = new float[n];
        var rng = new Random(seed);
        float f0 = Safe(startHz, 440f), f1 = Safe(endHz, f0);
        double phase = 0;
        int edge = Math.Min(n / 2, Math.Max(1, (int)(EDGE * sampleRate)));
        for (int i = 0; i < n; i++)
        {
            float k = n <= 1 ? 0f : (float)i / (n - 1);
            double f = Math.Min(f0 * Math.Pow(f1 / f0, k), sampleRate * 0.45);
            double inc = f / sampleRate;
            float level = i < edge ? (float)i / edge : i >= n - edge ? (float)(n - 1 - i) / edge : 1f;
            buf[i] = amplitude * level * Osc(wave, phase, inc, rng);
            phase += inc;
            if (phase >= 1.0) phase -= Math.Floor(phase);
        }
        return Finish(buf);
    }

    public static float[] Oscillator(Waveform wave, float hz, float seconds, float amplitude = 0.8f, int sampleRate = SAMPLE_RATE) =>
        Tone(wave, hz, hz, seconds, amplitude, sampleRate);

    public static float[] Noise(float seconds, float amplitude = 0.8f, int sampleRate = SAMPLE_RATE, int seed = 1)
    {
        int n = FrameCount(seconds, sampleRate);
        var buf = new float[n];
        var rng = new Random(seed);
        for (int i = 0; i < n; i++) buf[i] = amplitude * (float)(rng.NextDouble() * 2.0 - 1.0);
        return Finish(buf);
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    private static float Safe(float hz, float fallback) => float.IsFinite(hz) && hz > 0f ? hz : fallback;

    // Square and saw have their steps smoothed over one sample (PolyBLEP): no harmonics fold back past half the rate.
    private static float Osc(Waveform wave, double phase, double inc, Random rng) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Waveform.Square => (float)((phase < 0.5 ? 1.0 : -1.0) + Blep(phase, inc) - Blep((phase + 0.5) % 1.0, inc)),
        Waveform.Saw => (float)(2 * phase - 1 - Blep(phase, inc)),
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        _ => (float)(rng.NextDouble() * 2.0 - 1.0),
    };

    /// <summary>Shapes the samples with the envelope over their length (in place; returns them).</summary>
    public static float[] Shape(float[] samples, Envelope env, int sampleRate = SAMPLE_RATE)
    {
        float len = (float)samples.Length / sampleRate;
        for (int i = 0; i < samples.Length; i++) samples[i] *= env.Level((float)i / sampleRate, len);
        return samples;
    }

    /// <summary>A fade to silence: level (1 − t)^power over the whole sound.</summary>
    public static float[] Decay(float[] samples, float power = 2f)
    {
        int n = samples.Length;
        for (int i = 0; i < n; i++) samples[i] *= MathF.Pow(1f - (float)i / Math.Max(1, n), power);
        return samples;
    }

    public static float[] LowPass(float[] samples, float cutoffHz, int sampleRate = SAMPLE_RATE)
    {
        float a = OnePole(cutoffHz, sampleRate);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++) { y += a * (samples[i] - y); samples[i] = y; }
        return Finish(samples);
    }

    public static float[] HighPass(float[] samples, float cutoffHz, int sampleRate = SAMPLE_RATE)
    {
        float a = OnePole(cutoffHz, sampleRate);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++) { low += a * (samples[i] - low); samples[i] -= low; }
        return Finish(samples);
    }

    private static float OnePole(float cutoffHz, int sampleRate)
    {
        float fc = Math.Clamp(Safe(cutoffHz, sampleRate / 4f), 1f, sampleRate / 2f);
        return 1f - MathF.Exp(-2f * MathF.PI * fc / sampleRate);
    }

    /// <summary>Sums the parts (the longest sets the length) and limits the result to −1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p?.Length ?? 0);
        var buf = new float[n];
        foreach (var p in parts)
            if (p != null) for (int i = 0; i < p.Length; i++) buf[i] += p[i];
        return SoftLimit(buf);
    }

    /// <summary>One part after another; <paramref name="offsetSeconds"/> places each part on the timeline.</summary>
    public static float[] Sequence(int sampleRate, params (float offsetSeconds, float[] part)[] parts)
    {
        int n = 0;
        foreach (var (o, p) in parts) n = Math.Max(n, FrameCount(o, sampleRate) + (p?.Length ?? 0));
        var buf = new float[n];
        foreach (var (o, p) in parts)
        {
            if (p == null) continue;
            int at = FrameCount(o, sampleRate);
            for (int i = 0; i < p.Length; i++) buf[at + i] += p[i];
        }
        return SoftLimit(buf);
    }

    public static float[] Gain(float[] samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return Finish(samples);
    }

    /// <summary>Scales so that the loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float m = 0f;
        foreach (var v in samples) if (float.IsFinite(v)) m = MathF.Max(m, MathF.Abs(v));
        if (m > 1e-6f) for (int i = 0; i < samples.Length; i++) samples[i] *= peak / m;
        return Finish(samples);
    }

    /// <summary>Leaves quiet samples alone and bends loud ones under 1.</summary>
    public static float[] SoftLimit(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            float a = MathF.Abs(v);
            if (a > 0.8f) samples[i] = MathF.Sign(v) * (0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f));
        }
        return Finish(samples);
    }

    /// <summary>Replaces NaN and infinities by silence and limits to −1..1.</summary>
    public static float[] Finish(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            samples[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return samples;
    }

    /// <summary>A clip of the samples, brought down to <see cref="PEAK"/> when louder.</summary>
    public static AudioClip ToClip(string name, float[] samples, int sampleRate = SAMPLE_RATE)
    {
        float m = 0f;
        foreach (var v in samples) m = MathF.Max(m, MathF.Abs(v));
        if (m > PEAK) for (int i = 0; i < samples.Length; i++) samples[i] *= PEAK / m;
        return AudioClip.Create(name, sampleRate, samples);
    }

    // ---------------------------------------------------------------- recipes

    public static readonly ImmutableArray<string> recipes = ["click", "pop", "whoosh", "hit", "thud", "break", "crunch", "coin", "explosion", "win", "lose", "tap"];

    /// <summary>A recipe by name (see <see cref="recipes"/>); an unknown name logs a warning and gives a click.</summary>
    public static AudioClip Recipe(string name)
    {
        switch (name?.ToLowerInvariant())
        {
            case "click": return Click();
            case "pop": return Pop();
            case "whoosh": return Whoosh();
            case "hit": return Hit();
            case "thud": return Thud();
            case "break": return Break();
            case "crunch": return Crunch();
            case "coin": return CoinDing();
            case "explosion": return Explosion();
            case "win": return WinJingle();
            case "lose": return LoseJingle();
            case "tap": return UiTap();
            default:
                Debug.LogWarning($"There is no such sound recipe: {name}");
                return Click();
        }
    }

    public static AudioClip Click() =>
        ToClip("click", Decay(Mix(Tone(Waveform.Square, 1800f, 900f, 0.03f, 0.35f), HighPass(Noise(0.03f, 0.3f), 2000f)), 3f));

    public static AudioClip UiTap() =>
        ToClip("tap", Shape(Tone(Waveform.Sine, 900f, 1300f, 0.06f, 0.6f), new Envelope(0.002f, 0.03f, 0.4f, 0.025f)));

    public static AudioClip Pop() =>
        ToClip("pop", Shape(Tone(Waveform.Sine, 300f, 900f, 0.09f, 0.8f), new Envelope(0.003f, 0.04f, 0.5f, 0.04f)));

    public static AudioClip Whoosh()
    {
        var n = LowPass(Noise(0.35f, 0.9f, seed: 7), 1200f);
        var swell = new Envelope(0.15f, 0.05f, 0.8f, 0.15f);
        return ToClip("whoosh", Normalize(Shape(HighPass(n, 200f), swell), 0.6f));
    }

    public static AudioClip Hit() =>
        ToClip("hit", Mix(
            Decay(Tone(Waveform.Triangle, 220f, 90f, 0.15f, 0.8f), 2.5f),
            Decay(LowPass(Noise(0.08f, 0.7f, seed: 3), 3000f), 4f)));

    public static AudioClip Thud() =>
        ToClip("thud", Mix(
            Decay(Tone(Waveform.Sine, 120f, 45f, 0.25f, 0.9f), 2f),
            Decay(LowPass(Noise(0.1f, 0.6f, seed: 5), 500f), 3f)));

    public static AudioClip Break() =>
        ToClip("break", Mix(
            Decay(HighPass(Noise(0.3f, 0.8f, seed: 11), 1500f), 2f),
            Decay(Tone(Waveform.Square, 400f, 120f, 0.12f, 0.3f), 3f),
            Sequence(SAMPLE_RATE, (0.05f, Decay(HighPass(Noise(0.1f, 0.5f, seed: 12), 3000f), 3f)), (0.12f, Decay(HighPass(Noise(0.08f, 0.4f, seed: 13), 3000f), 3f)))));

    public static AudioClip Crunch()
    {
        var n = Noise(0.22f, 0.9f, seed: 17);
        // Gritty: noise gated by a fast square so it crackles.
        var gate = Tone(Waveform.Square, 60f, 25f, 0.22f, 1f);
        for (int i = 0; i < n.Length; i++) n[i] *= 0.6f + 0.4f * gate[i];
        return ToClip("crunch", Decay(LowPass(n, 2500f), 1.5f));
    }

    public static AudioClip CoinDing() =>
        ToClip("coin", Sequence(SAMPLE_RATE,
            (0f, Shape(Oscillator(Waveform.Square, 988f, 0.07f, 0.3f), Envelope.Flat)),
            (0.07f, Decay(Oscillator(Waveform.Square, 1319f, 0.25f, 0.3f), 1.5f))));

    public static AudioClip Explosion()
    {
        var body = Decay(LowPass(Noise(0.9f, 1f, seed: 23), 700f), 1.8f);
        var boom = Decay(Tone(Waveform.Sine, 90f, 30f, 0.6f, 0.9f), 2f);
        return ToClip("explosion", Normalize(Mix(body, boom), 0.95f));
    }

    public static AudioClip WinJingle() => ToClip("win", Notes(0.11f, 523.25f, 659.25f, 783.99f, 1046.5f));

    public static AudioClip LoseJingle() => ToClip("lose", Notes(0.16f, 392f, 349.23f, 311.13f, 261.63f));

    private static float[] Notes(float noteSeconds, params float[] hz)
    {
        var parts = new (float, float[])[hz.Length];
        for (int i = 0; i < hz.Length; i++)
        {
            bool last = i == hz.Length - 1;
            float len = last ? noteSeconds * 3f : noteSeconds;
            var tone = Mix(Oscillator(Waveform.Triangle, hz[i], len, 0.5f), Oscillator(Waveform.Square, hz[i], len, 0.12f));
            parts[i] = (i * noteSeconds, Shape(tone, new Envelope(0.005f, 0.05f, 0.6f, last ? len * 0.7f : 0.03f)));
        }
        return Sequence(SAMPLE_RATE, parts);
    }
}
