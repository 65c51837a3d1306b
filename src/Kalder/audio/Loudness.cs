namespace Kalder.Sound;

/// <summary>
/// Perceived loudness of a sound, measured the broadcast way: the K-weighting (a high-pass near 38 Hz and a
/// +4 dB shelf above about 1.5 kHz, so a 60 Hz thump counts for little and a 2 kHz click for more), then the
/// mean square in dB (−0.691 + 10 log10). Short sounds are measured over their loudest 100 ms, which is about
/// how long the ear sums a short sound; a loop is measured over its whole length.
/// </summary>
public static class Loudness
{
    public const float WINDOW = 0.1f;
    /// <summary>What silence measures.</summary>
    public const float SILENCE = -120f;

    /// <summary>The loudest <see cref="WINDOW"/> of the sound (a sound shorter than the window is measured with silence after it).</summary>
    public static float Momentary(float[] samples, int sampleRate)
    {
        var k = KWeighted(samples, sampleRate);
        int w = Math.Max(1, (int)(WINDOW * sampleRate));
        double sum = 0, best = 0;
        for (int i = 0; i < k.Length; i++)
        {
            sum += k[i] * k[i];
            if (i >= w) sum -= k[i - w] * k[i - w];
            if (sum > best) best = sum;
        }
        return ToDb(best / w);
    }

    /// <summary>The whole sound's mean (a music loop).</summary>
    public static float Integrated(float[] samples, int sampleRate)
    {
        if (samples.Length == 0) return SILENCE;
        var k = KWeighted(samples, sampleRate);
        double sum = 0;
        foreach (var v in k) sum += v * v;
        return ToDb(sum / k.Length);
    }

    /// <summary>The share (0..1) of the sound's energy above <paramref name="hz"/>: what a phone or laptop speaker can still give.</summary>
    public static float ShareAbove(float[] samples, int sampleRate, float hz = 200f)
    {
        double all = 0, high = 0;
        foreach (var v in samples) all += (double)v * v;
        if (all <= 1e-12) return 0f;
        // Fourth-order Butterworth high-pass: two second-order sections.
        var hp = (double[])Array.ConvertAll(samples, v => (double)v);
        var s = HighPass(hz, sampleRate);
        s.Run(hp);
        s.Reset();
        s.Run(hp);
        foreach (var v in hp) high += v * v;
        return (float)Math.Min(1.0, high / all);
    }

    /// <summary>The loudest sample's size.</summary>
    public static float Peak(float[] samples)
    {
        float p = 0f;
        foreach (var v in samples) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Db(float gain) => gain > 1e-6f ? 20f * MathF.Log10(gain) : SILENCE;

    public static float Gain(float db) => MathF.Pow(10f, db / 20f);

    private static float ToDb(double meanSquare) => meanSquare > 1e-12 ? (float)(-0.691 + 10.0 * Math.Log10(meanSquare)) : SILENCE;

    private static double[] KWeighted(float[] samples, int sampleRate)
    {
        var x = Array.ConvertAll(samples, v => (double)v);
        Shelf(sampleRate).Run(x);
        Rumble(sampleRate).Run(x);
        return x;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double z1, z2;

        public void Reset() => z1 = z2 = 0;

        public void Run(double[] x)
        {
            for (int i = 0; i < x.Length; i++)
            {
                double v = x[i], y = b0 * v + z1;
                z1 = b1 * v - a1 * y + z2;
                z2 = b2 * v - a2 * y;
                x[i] = y;
            }
        }
    }

    // The two stages of the weighting, redrawn for any sample rate from their analogue prototypes.
    private static Biquad Shelf(int fs)
    {
        const double F0 = 1681.974450955533, G = 3.999843853973347, Q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * F0 / fs), vh = Math.Pow(10, G / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / Q + k * k;
        return new Biquad((vh + vb * k / Q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / Q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / Q + k * k) / a0);
    }

    private static Biquad Rumble(int fs)
    {
        const double F0 = 38.13547087602444, Q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * F0 / fs), a0 = 1 + k / Q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / Q + k * k) / a0);
    }

    private static Biquad HighPass(double hz, int fs)
    {
        double k = Math.Tan(Math.PI * Math.Min(hz, fs * 0.45) / fs), q = Math.Sqrt(0.5), a0 = 1 + k / q + k * k;
        return new Biquad(1 / a0, -2 / a0, 1 / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}
