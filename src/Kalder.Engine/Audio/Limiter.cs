namespace Kalder.Engine.Sound;

/// <summary>
/// A look-ahead peak limiter for interleaved stereo: no sample leaves it above <see cref="ceiling"/>. The gain each
/// sample needs is held over the look-ahead window, released slowly and averaged over the window again; the
/// signal is delayed by the window, so the gain has come down smoothly by the time the loud sample arrives
/// (every gain in the average already covers it). Below the ceiling it passes the sound untouched.
/// </summary>
public sealed class Limiter
{
    public readonly float ceiling;
    public readonly int lookAhead;
    private readonly float release;

    // The delayed signal, and the held gains the average runs over, as rings of lookAhead entries.
    private readonly float[] delayL, delayR;
    private readonly float[] held;
    private double heldSum;
    // The window's minimum of needed gains: a queue of (frame, gain) rising from front to back.
    private readonly long[] minFrame;
    private readonly float[] minGain;
    private int minHead, minCount;
    private float lastHeld = 1f;
    private long frame;

    /// <summary>The gain applied to the last sample out (1 when nothing is held down).</summary>
    public float gain { get; private set; } = 1f;
    /// <summary>The lowest gain applied since it was reset.</summary>
    public float lowestGain = 1f;

    /// <param name="ceiling">Largest sample size out.</param>
    /// <param name="lookAheadFrames">Delay and attack, in frames.</param>
    /// <param name="releaseFrames">Time constant of the gain's return, in frames.</param>
    public Limiter(float ceiling, int lookAheadFrames, float releaseFrames)
    {
        this.ceiling = ceiling;
        lookAhead = Math.Max(1, lookAheadFrames);
        release = 1f - MathF.Exp(-1f / MathF.Max(1f, releaseFrames));
        delayL = new float[lookAhead];
        delayR = new float[lookAhead];
        held = new float[lookAhead];
        Array.Fill(held, 1f);
        heldSum = lookAhead;
        minFrame = new long[lookAhead + 1];
        minGain = new float[lookAhead + 1];
    }

    /// <summary>Limits <paramref name="frames"/> stereo frames in place (they come out <see cref="lookAhead"/> frames later).</summary>
    public void Process(Span<float> samples, int frames)
    {
        for (int n = 0; n < frames; n++)
        {
            float l = samples[2 * n], r = samples[2 * n + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > ceiling ? ceiling / peak : 1f;
            if (!float.IsFinite(need)) { need = 0f; l = r = 0f; }

            // the window's minimum, this frame's need included
            // (lookAhead + 1 frames: the average below runs over lookAhead gains that must each cover the sample)
            int span = minGain.Length;
            if (minCount > 0 && minFrame[minHead] < frame - lookAhead) { minHead = (minHead + 1) % span; minCount--; }
            while (minCount > 0 && minGain[(minHead + minCount - 1) % span] >= need) minCount--;
            minFrame[(minHead + minCount) % span] = frame;
            minGain[(minHead + minCount) % span] = need;
            minCount++;
            float least = minGain[minHead];

            // down at once to the window's minimum, back up slowly; never above it
            float h = least < lastHeld ? least : lastHeld + (least - lastHeld) * release;
            lastHeld = h;
            int slot = (int)(frame % lookAhead);
            heldSum += h - held[slot];
            held[slot] = h;
            float g = (float)(heldSum / lookAhead);

            float outL = delayL[slot] * g, outR = delayR[slot] * g;
            delayL[slot] = l;
            delayR[slot] = r;
            // rounding of the running sum must not let a sample through
            samples[2 * n] = Math.Clamp(outL, -ceiling, ceiling);
            samples[2 * n + 1] = Math.Clamp(outR, -ceiling, ceiling);
            gain = g;
            if (g < lowestGain) lowestGain = g;
            frame++;
        }
    }
}
