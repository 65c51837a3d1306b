using Kalder.Engine.Sound;
using Kalder.Sound;

namespace Kalder.Assets;

/// <summary>Oscillator shapes of the game's sound palette.</summary>
public enum Timbre
{
    Sine,
    Triangle,
    /// <summary>A rounded square (tanh of a sine): reedy but not buzzing.</summary>
    Soft,
    /// <summary>The first six harmonics of a saw: brassy.</summary>
    Brass,
    /// <summary>Two-operator FM with a decaying index: bells, coins, chimes.</summary>
    Bell,
}

/// <summary>
/// A sketch of one sound: tones, filtered noise and struck modes laid onto a buffer, a small room, and a
/// finish that trims, de-clicks and brings the sound to a common loudness without clipping.
/// </summary>
public sealed class SoundSketch
{
    public const int SAMPLE_RATE = AudioClip.DEFAULT_SAMPLE_RATE;
    /// <summary>Highest sample of a finished sound (about −1 dBFS).</summary>
    public const float PEAK = 0.89f;

    public readonly float[] buffer;
    private readonly int sr = SAMPLE_RATE;

    public SoundSketch(float seconds) => buffer = new float[Math.Max(1, (int)(seconds * SAMPLE_RATE))];

    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A tone from <paramref name="f0"/> gliding exponentially to <paramref name="f1"/> over <paramref name="glide"/>
    /// seconds (the whole tone when 0). Level: linear attack, hold, then exponential decay with time constant
    /// <paramref name="tau"/> (none when 0), and a linear release over the last <paramref name="release"/> seconds.
    /// </summary>
    public SoundSketch Tone(float at, float dur, float f0, float f1 = 0f, float amp = 0.5f, Timbre timbre = Timbre.Sine,
        float attack = 0.003f, float hold = 0f, float tau = 0f, float release = 0.02f, float glide = 0f,
        float vibrato = 0f, float vibratoRate = 6f, float bellRatio = 3.5f, float bellIndex = 2f, float bellTau = 0.15f)
    {
        if (f1 <= 0f) f1 = f0;
        if (glide <= 0f) glide = dur;
        int start = (int)(at * sr), n = (int)(dur * sr);
        double phase = 0, modPhase = 0;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / sr;
            float k = MathF.Min(1f, t / glide);
            float f = f0 * MathF.Pow(f1 / f0, k);
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(2f * MathF.PI * vibratoRate * t);
            float level = Level(t, dur, attack, hold, tau, release);
            float v;
            switch (timbre)
            {
                case Timbre.Triangle:
                    v = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
                    break;
                case Timbre.Soft:
                    v = MathF.Tanh(2.5f * MathF.Sin((float)(2 * Math.PI * phase))) / 0.9866f;
                    break;
                case Timbre.Brass:
                    v = 0f;
                    for (int h = 1; h <= 6; h++) v += MathF.Sin((float)(2 * Math.PI * h * phase)) / h;
                    v *= 0.55f;
                    break;
                case Timbre.Bell:
                    float index = bellIndex * MathF.Exp(-t / MathF.Max(1e-3f, bellTau));
                    v = MathF.Sin((float)(2 * Math.PI * phase) + index * MathF.Sin((float)(2 * Math.PI * modPhase)));
                    break;
                default:
                    v = MathF.Sin((float)(2 * Math.PI * phase));
                    break;
            }
            buffer[start + i] += amp * level * v;
            phase += f / sr;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            modPhase += f * bellRatio / sr;
            if (modPhase >= 1.0) modPhase -= Math.Floor(modPhase);
        }
        return this;
    }

    /// <summary>
    /// Noise through a resonant band filter whose centre glides from <paramref name="c0"/> to <paramref name="c1"/>
    /// Hz; <paramref name="q"/> sets the width (0.7 wide, 4 narrow). <paramref name="lowPass"/> uses the filter's
    /// low output instead (a rumble or thud).
    /// </summary>
    public SoundSketch Noise(float at, float dur, float c0, float c1 = 0f, float amp = 0.5f, float q = 0.8f,
        float attack = 0.002f, float hold = 0f, float tau = 0f, float release = 0.02f, bool lowPass = false, int seed = 1,
        float crackle = 0f)
    {
        if (c1 <= 0f) c1 = c0;
        var rng = new Random(seed);
        int start = (int)(at * sr), n = (int)(dur * sr);
        float ic1 = 0f, ic2 = 0f, k = 1f / MathF.Max(0.3f, q);
        float gate = 1f, gateGoal = 1f;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / sr;
            float c = c0 * MathF.Pow(c1 / c0, t / dur);
            float g = MathF.Tan(MathF.PI * Math.Clamp(c, 20f, sr * 0.45f) / sr);
            float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
            float x = (float)(rng.NextDouble() * 2.0 - 1.0);
            // Crackle: the noise comes in random bursts instead of a steady hiss.
            if (crackle > 0f && i % 64 == 0) gateGoal = rng.NextDouble() < crackle ? 1f : 0.08f;
            gate += 0.08f * (gateGoal - gate);
            x *= gate;
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            float y = lowPass ? v2 : v1 * k;
            buffer[start + i] += amp * Level(t, dur, attack, hold, tau, release) * y;
        }
        return this;
    }

    /// <summary>A struck object: sine modes at ratios of <paramref name="f"/>, each with its own decay, and a short click.</summary>
    public SoundSketch Strike(float at, float f, float[] ratios, float[] taus, float[] amps, float amp = 0.5f, float click = 0.3f, int seed = 3)
    {
        float longest = 0f;
        for (int m = 0; m < ratios.Length; m++)
        {
            Tone(at, taus[m] * 6f, f * ratios[m], amp: amp * amps[m], attack: 0.0008f, tau: taus[m], release: taus[m]);
            longest = MathF.Max(longest, taus[m]);
        }
        if (click > 0f) Noise(at, 0.03f, 3500f, 2500f, amp * click, q: 0.7f, attack: 0.0005f, tau: 0.004f, seed: seed);
        return this;
    }

    /// <summary>Scattered short bright bursts (debris, sparks) between <paramref name="from"/> and <paramref name="to"/> seconds.</summary>
    public SoundSketch Debris(float from, float to, int count, float amp, float centre, int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float at = from + (to - from) * (float)rng.NextDouble();
            float c = centre * (0.7f + 0.6f * (float)rng.NextDouble());
            float a = amp * (1f - 0.6f * (at - from) / MathF.Max(1e-3f, to - from));
            Noise(at, 0.04f, c, c * 0.8f, a, q: 1.5f, attack: 0.0005f, tau: 0.008f, seed: seed * 31 + i);
        }
        return this;
    }

    /// <summary>A small bright room: four damped combs and two all-passes, mixed in at <paramref name="mix"/>.</summary>
    public SoundSketch Room(float mix = 0.15f, float size = 1f, float damping = 0.35f, float feedback = 0.62f)
    {
        int[] combs = [(int)(0.0297f * size * sr), (int)(0.0371f * size * sr), (int)(0.0411f * size * sr), (int)(0.0437f * size * sr)];
        int n = buffer.Length;
        var wet = new float[n];
        foreach (int d in combs)
        {
            var line = new float[Math.Max(1, d)];
            int p = 0;
            float low = 0f;
            for (int i = 0; i < n; i++)
            {
                float y = line[p];
                low += (1f - damping) * (y - low);
                line[p] = buffer[i] + feedback * low;
                wet[i] += y * 0.25f;
                if (++p >= line.Length) p = 0;
            }
        }
        foreach (float ms in new[] { 0.005f, 0.0017f })
        {
            var line = new float[Math.Max(1, (int)(ms * sr))];
            int p = 0;
            for (int i = 0; i < n; i++)
            {
                float z = line[p];
                float x = wet[i] + 0.5f * z;
                line[p] = x;
                wet[i] = z - 0.5f * x;
                if (++p >= line.Length) p = 0;
            }
        }
        for (int i = 0; i < n; i++) buffer[i] += mix * wet[i];
        return this;
    }

    /// <summary>
    /// The finished clip: rumble below 30 Hz removed, fizz above <paramref name="air"/> Hz softened, trailing silence cut,
    /// edges faded, and the level set so the
    /// loudest 50 ms sit at <paramref name="loudness"/> RMS unless that would push the peak past <see cref="PEAK"/>.
    /// </summary>
    public AudioClip Clip(string name, float loudness = 0.11f, float drive = 0f, float air = 10000f)
    {
        var b = buffer;
        float a = 1f - MathF.Exp(-2f * MathF.PI * 30f / sr), low = 0f;
        for (int i = 0; i < b.Length; i++) { low += a * (b[i] - low); b[i] -= low; }

        float peak = 0f;
        foreach (var v in b) peak = MathF.Max(peak, MathF.Abs(v));
        if (drive > 0f && peak > 1e-6f)
        {
            // Gentle saturation: rounds the first transient so a short hit can be louder without a spike.
            float norm = 1f / peak, k = 1f / MathF.Tanh(drive);
            for (int i = 0; i < b.Length; i++) b[i] = k * MathF.Tanh(drive * b[i] * norm);
        }
        Soften(air);
        peak = 0f;
        foreach (var v in b) peak = MathF.Max(peak, MathF.Abs(v));
        int end = b.Length;
        float floor = peak * 0.002f;
        while (end > 1 && MathF.Abs(b[end - 1]) < floor) end--;
        end = Math.Min(b.Length, end + sr / 100);
        var s = new float[end];
        Array.Copy(b, s, end);

        int fadeIn = Math.Min(s.Length, sr / 2000), fadeOut = Math.Min(s.Length / 4, sr / 33);
        for (int i = 0; i < fadeIn; i++) s[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= (float)i / fadeOut;

        int w = sr / 20;
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * s[i];
            if (i >= w) sum -= s[i - w] * s[i - w];
            best = Math.Max(best, sum / w);
        }
        float rms = (float)Math.Sqrt(best);
        peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 1e-6f && rms > 1e-6f)
        {
            float gain = MathF.Min(loudness / rms, PEAK / peak);
            for (int i = 0; i < s.Length; i++) s[i] *= gain;
        }
        return AudioClip.Create(name, sr, s);
    }

    /// <summary>
    /// Brings a finished sound to <paramref name="targetDb"/> of <see cref="Loudness.Momentary"/> with no sample past
    /// <paramref name="peak"/>. When the gain would push the peaks over, the tops are rounded (a soft knee from half
    /// the peak up) and the level taken again, a few times over: short hits get their loudness from their body, not
    /// from one sample.
    /// </summary>
    public static float[] LevelTo(float[] samples, int sampleRate, float targetDb, float peak = PEAK)
    {
        var s = (float[])samples.Clone();
        if (Loudness.Peak(s) < 1e-6f) return s;
        float knee = peak * 0.5f, room = peak - knee;
        for (int pass = 0; pass < 8; pass++)
        {
            float gain = Loudness.Gain(targetDb - Loudness.Momentary(s, sampleRate));
            for (int i = 0; i < s.Length; i++) s[i] *= gain;
            if (Loudness.Peak(s) <= peak) return s;
            for (int i = 0; i < s.Length; i++)
            {
                float a = MathF.Abs(s[i]);
                if (a > knee) s[i] = MathF.Sign(s[i]) * (knee + room * MathF.Tanh((a - knee) / room));
            }
        }
        float last = MathF.Min(Loudness.Gain(targetDb - Loudness.Momentary(s, sampleRate)), peak / Loudness.Peak(s));
        for (int i = 0; i < s.Length; i++) s[i] *= last;
        return s;
    }

    /// <summary>A two-pole low-pass (12 dB per octave): takes the fizz off noise and saturation.</summary>
    public SoundSketch Soften(float cutoff)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 20f, sr * 0.45f) / sr), k = 1.41421356f;
        float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2, ic1 = 0f, ic2 = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float v3 = buffer[i] - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            buffer[i] = v2;
        }
        return this;
    }

    private static float Level(float t, float dur, float attack, float hold, float tau, float release)
    {
        float level = attack > 0f && t < attack ? t / attack : 1f;
        float after = t - attack - hold;
        if (tau > 0f && after > 0f) level *= MathF.Exp(-after / tau);
        float r = MathF.Min(release, dur);
        if (r > 0f && t > dur - r) level *= MathF.Max(0f, (dur - t) / r);
        return level;
    }
}
