namespace Kalder.Engine;

/// <summary>Sample data of a sound (float samples in −1..1, interleaved by channel), made in code.</summary>
public sealed class AudioClip : EngineObject
{
    public const int DEFAULT_SAMPLE_RATE = 44100;

    internal float[] data = [];
    public int frequency { get; private set; } = DEFAULT_SAMPLE_RATE;
    public int channels { get; private set; } = 1;
    /// <summary>Frames (samples per channel).</summary>
    public int samples => data.Length / channels;
    /// <summary>Seconds at pitch 1.</summary>
    public float length => (float)samples / frequency;

    // Handles of the device's copy: the sound owning the samples first, then aliases sharing them.
    internal readonly List<int> voices = new();
    internal readonly List<bool> voiceBusy = new();
    internal bool deviceFailed;

    private AudioClip() { }

    /// <summary>
    /// A clip from samples. Values outside −1..1 are limited and NaN becomes silence; a bad rate or
    /// channel count is logged and replaced.
    /// </summary>
    public static AudioClip Create(string name, int sampleRate, float[]? samples, int channels = 1)
    {
        if (sampleRate <= 0)
        {
            Debug.LogWarning($"Audio clip {name}: sample rate {sampleRate} is not valid; using {DEFAULT_SAMPLE_RATE}");
            sampleRate = DEFAULT_SAMPLE_RATE;
        }
        if (channels is < 1 or > 2)
        {
            Debug.LogWarning($"Audio clip {name}: {channels} channels are not supported; using 1");
            channels = 1;
        }
        samples ??= [];
        int n = samples.Length - samples.Length % channels;
        var copy = new float[n];
        for (int i = 0; i < n; i++)
        {
            float v = samples[i];
            copy[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip { name = name ?? "", frequency = sampleRate, channels = channels, data = copy };
    }

    /// <summary>Copies samples from a frame offset into the buffer; false when the offset is out of range.</summary>
    public bool GetData(float[] buffer, int offsetFrames)
    {
        int start = offsetFrames * channels;
        if (buffer == null || start < 0 || start > data.Length) return false;
        int n = Math.Min(buffer.Length, data.Length - start);
        Array.Copy(data, start, buffer, 0, n);
        return true;
    }

    /// <summary>A copy of all samples.</summary>
    public float[] GetSamples() => (float[])data.Clone();
}
