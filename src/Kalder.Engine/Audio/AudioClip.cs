using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Sound;

/// <summary>Sample data of a sound (float samples in −1..1, interleaved by channel), made in code.</summary>
public sealed class AudioClip : EngineObject
{
    public const int DEFAULT_SAMPLE_RATE = 44100;

    private float[]? store = [];
    // A deferred clip's samples, made the first time anything reads them.
    private Func<float[]?>? render;
    private int frames;
    public int frequency { get; private set; } = DEFAULT_SAMPLE_RATE;
    public int channels { get; private set; } = 1;
    /// <summary>Frames (samples per channel).</summary>
    public int samples => store != null ? store.Length / channels : frames;
    /// <summary>False for a deferred clip whose samples were not asked for yet.</summary>
    public bool rendered => store != null;

    internal float[] data => store ??= Render();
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
        return new AudioClip { name = name ?? "", frequency = sampleRate, channels = channels, store = Limited(samples, channels) };
    }

    /// <summary>
    /// A mono clip of <paramref name="frames"/> whose samples are made by <paramref name="render"/> only when something
    /// reads them (the audio device, <see cref="GetData"/>, <see cref="GetSamples"/>): a long clip that a run without a
    /// device only keeps time with costs nothing. What it renders is fitted to its length, limited like
    /// <see cref="Create"/>'s.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleRate, int frames, Func<float[]?> render)
    {
        if (sampleRate <= 0)
        {
            Debug.LogWarning($"Audio clip {name}: sample rate {sampleRate} is not valid; using {DEFAULT_SAMPLE_RATE}");
            sampleRate = DEFAULT_SAMPLE_RATE;
        }
        return new AudioClip { name = name ?? "", frequency = sampleRate, frames = Math.Max(0, frames), render = render, store = null };
    }

    private float[] Render()
    {
        float[]? made = null;
        try { made = render?.Invoke(); }
        catch (Exception e) { Debug.LogError($"Audio clip {name} could not be made: {e.Message}"); }
        render = null;
        if (made == null || made.Length != frames)
        {
            // The length was promised to whatever kept time with it: keep it, silent where nothing was made.
            if (made != null) Debug.LogWarning($"Audio clip {name}: made {made.Length} samples for {frames}; fitted");
            Array.Resize(ref made, frames);
        }
        return Limited(made, 1);
    }

    private static float[] Limited(float[]? samples, int channels)
    {
        samples ??= [];
        int n = samples.Length - samples.Length % channels;
        var copy = new float[n];
        for (int i = 0; i < n; i++)
        {
            float v = samples[i];
            copy[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        return copy;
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
