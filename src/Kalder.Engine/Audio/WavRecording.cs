namespace Kalder.Engine.Sound;

/// <summary>
/// A mix recorded as a 32-bit float WAV file (48 kHz stereo), written as it comes; the header's sizes are set when
/// it is closed. Optionally keeps the samples too, for measuring.
/// </summary>
public sealed class WavRecording : IMixRecording, IDisposable
{
    private const int HEADER = 58;
    private readonly Stream? stream;
    private readonly BinaryWriter? writer;
    private long dataBytes;
    private float[] kept = [];
    private long keptCount;
    private readonly bool keep;

    /// <summary>Frames recorded so far.</summary>
    public long frames { get; private set; }

    /// <param name="path">The file to write; none to keep the samples in memory only.</param>
    public WavRecording(string? path, bool keep = false)
    {
        this.keep = keep;
        if (path == null) return;
        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        writer = new BinaryWriter(stream);
        WriteHeader(0);
    }

    /// <summary>The kept samples, interleaved stereo.</summary>
    public ReadOnlySpan<float> samples => kept.AsSpan(0, (int)keptCount);

    /// <summary>The largest sample size recorded.</summary>
    public float peak { get; private set; }

    public void Write(ReadOnlySpan<float> block)
    {
        frames += block.Length / 2;
        foreach (var v in block) if (MathF.Abs(v) > peak) peak = MathF.Abs(v);
        if (writer != null)
        {
            writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(block));
            dataBytes += block.Length * 4L;
        }
        if (!keep) return;
        if (keptCount + block.Length > kept.Length) Array.Resize(ref kept, (int)Math.Max(kept.Length * 2L, keptCount + block.Length + SoftwareMixer.SAMPLE_RATE * 2));
        block.CopyTo(kept.AsSpan((int)keptCount));
        keptCount += block.Length;
    }

    public void Dispose()
    {
        if (writer == null) return;
        writer.Flush();
        stream!.Seek(0, SeekOrigin.Begin);
        WriteHeader(dataBytes);
        writer.Dispose();
    }

    private void WriteHeader(long data)
    {
        var w = writer!;
        uint size = (uint)Math.Min(uint.MaxValue - HEADER, data);
        const int channels = 2, bits = 32, rate = SoftwareMixer.SAMPLE_RATE;
        w.Write("RIFF"u8);
        w.Write(size + HEADER - 8);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(18);
        w.Write((short)3); // IEEE float
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write((short)0);
        // a format other than integer PCM carries its length in frames
        w.Write("fact"u8);
        w.Write(4);
        w.Write(size / (channels * bits / 8));
        w.Write("data"u8);
        w.Write(size);
    }
}
