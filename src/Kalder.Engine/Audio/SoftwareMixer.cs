namespace Kalder.Engine.Sound;

/// <summary>
/// The game's own mix, 48 kHz stereo: every voice resampled (cubic) at its pitch, its volume and pan eased over a
/// couple of milliseconds so a change between frames makes no step, loops wrapped on the sample whatever the frame
/// time, and the sum through a look-ahead limiter that keeps every sample at or under −1 dBFS. The window's device
/// feeds it to the sound card from the audio thread; the offline render (<see cref="Advance"/>) writes it in game
/// time. Every call takes one lock, so the game's thread and the audio thread may call it at once.
/// </summary>
public sealed class SoftwareMixer : IAudioDevice
{
    public const int SAMPLE_RATE = 48000;
    /// <summary>−1 dBFS.</summary>
    public static readonly float CEILING = MathF.Pow(10f, -1f / 20f);
    public const int LOOK_AHEAD = SAMPLE_RATE / 200;
    public const float RELEASE_SECONDS = 0.12f;
    /// <summary>Frames a volume or pan change is eased over (time constant), and a stop or pause fades out in.</summary>
    private const float EASE_FRAMES = SAMPLE_RATE * 0.002f;
    private const int FADE_FRAMES = SAMPLE_RATE * 3 / 1000;

    /// <summary>
    /// A looping voice wrapping back to its start: at which frame of the output, how far into its clip (frames) it
    /// went on, the step between its samples across the seam, and the largest step it made anywhere before.
    /// </summary>
    public readonly record struct LoopSeam(long outputFrame, int handle, double clipPosition, float step, float largestStep);

    private sealed class Samples
    {
        public float[] data = [];
        public int frames, channels, rate;
    }

    private sealed class Voice
    {
        public Samples samples = null!;
        public int handle;
        public bool alias, freed;
        public bool playing, paused, looping, stopping;
        public double position;
        public float volume = 1f, pitch = 1f, pan;
        // eased gains, and the fade of a stop or pause (0..1)
        public float gainL, gainR, fade = 1f;
        public bool fresh;
        // measuring seams: the voice's last sample and its largest step since it started
        public float last, largestStep;
        public bool hasLast;
    }

    private readonly object gate = new();
    private readonly List<Voice> voices = new();
    private readonly List<Voice> sounding = new();
    private readonly Limiter limiter = new(CEILING, LOOK_AHEAD, RELEASE_SECONDS * SAMPLE_RATE);
    private readonly float ease = 1f - MathF.Exp(-1f / EASE_FRAMES);
    private float[] scratch = new float[2 * 1024];
    private bool open;
    private double owed;

    /// <summary>Frames mixed so far.</summary>
    public long framesRendered { get; private set; }
    /// <summary>Where the recorded output goes (the offline render); none in the window.</summary>
    public IMixRecording? recording;
    /// <summary>False lets the sum through unlimited (measuring what the limiter holds back; the sound card then clips).</summary>
    public bool limiting = true;
    /// <summary>Every loop restart, when set (measuring the seams of a render).</summary>
    public List<LoopSeam>? seams;

    /// <summary>The limiter's lowest gain so far (1 when it never acted).</summary>
    public float limiterLowestGain { get { lock (gate) return limiter.lowestGain; } }

    public bool Open() { lock (gate) return open = true; }

    public void Close()
    {
        lock (gate)
        {
            foreach (var v in voices) { v.freed = true; v.playing = false; }
            sounding.Clear();
            open = false;
        }
    }

    public int Load(float[] samples, int frames, int sampleRate, int channels)
    {
        if (frames <= 0 || sampleRate <= 0 || channels is < 1 or > 2 || samples.Length < frames * channels) return 0;
        var s = new Samples { data = samples[..(frames * channels)], frames = frames, channels = channels, rate = sampleRate };
        lock (gate)
        {
            if (!open) return 0;
            var v = new Voice { samples = s, handle = voices.Count + 1 };
            voices.Add(v);
            return v.handle;
        }
    }

    public int Alias(int sound)
    {
        lock (gate)
        {
            if (Get(sound) is not { alias: false } s) return 0;
            var v = new Voice { samples = s.samples, handle = voices.Count + 1, alias = true };
            voices.Add(v);
            return v.handle;
        }
    }

    public void Unload(int handle)
    {
        lock (gate)
        {
            if (Get(handle) is not { } v) return;
            v.freed = true;
            v.playing = false;
            sounding.Remove(v);
        }
    }

    public void Play(int handle)
    {
        lock (gate)
        {
            if (Get(handle) is not { } v) return;
            v.position = 0;
            v.hasLast = false;
            v.largestStep = 0f;
            v.paused = v.stopping = false;
            v.fade = 1f;
            v.fresh = true;
            if (!v.playing) { v.playing = true; sounding.Add(v); }
        }
    }

    public void Stop(int handle)
    {
        lock (gate) { if (Get(handle) is { playing: true } v) v.stopping = true; }
    }

    public void Pause(int handle)
    {
        lock (gate) { if (Get(handle) is { playing: true } v) v.paused = true; }
    }

    public void Resume(int handle)
    {
        lock (gate) { if (Get(handle) is { } v) v.paused = false; }
    }

    public void SetVolume(int handle, float volume)
    {
        lock (gate) { if (Get(handle) is { } v) v.volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f; }
    }

    public void SetPitch(int handle, float pitch)
    {
        lock (gate) { if (Get(handle) is { } v) v.pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 8f) : 1f; }
    }

    public void SetPan(int handle, float pan)
    {
        lock (gate) { if (Get(handle) is { } v) v.pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f; }
    }

    public void SetLooping(int handle, bool loop)
    {
        lock (gate) { if (Get(handle) is { } v) v.looping = loop; }
    }

    public bool IsPlaying(int handle)
    {
        lock (gate) return Get(handle) is { playing: true, paused: false, stopping: false };
    }

    /// <summary>Voices sounding now (a fading stop included).</summary>
    public int soundingVoices { get { lock (gate) return sounding.Count; } }

    /// <summary>
    /// The channel gains of a pan, −1 left to 1 right: a centred sound is heard at full level on both sides,
    /// and panning takes level off the far side only.
    /// </summary>
    public static (float left, float right) PanGains(float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (MathF.Min(1f, 1f - pan), MathF.Min(1f, 1f + pan));
    }

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames into <paramref name="output"/> (interleaved, overwritten).</summary>
    public void Render(Span<float> output, int frames)
    {
        output = output[..(2 * frames)];
        output.Clear();
        lock (gate)
        {
            if (!open) return;
            for (int i = sounding.Count - 1; i >= 0; i--)
                if (!Mix(sounding[i], output, frames)) { sounding[i].playing = false; sounding.RemoveAt(i); }
            if (limiting) limiter.Process(output, frames);
            framesRendered += frames;
        }
    }

    /// <summary>Renders <paramref name="seconds"/> of game time into <see cref="recording"/> (the offline render's frame).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        owed += seconds * SAMPLE_RATE;
        int frames = (int)owed;
        owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, scratch.Length / 2);
            Render(scratch, n);
            recording?.Write(scratch.AsSpan(0, 2 * n));
            frames -= n;
        }
    }

    /// <summary>False once the voice has ended (or faded out after a stop).</summary>
    private bool Mix(Voice v, Span<float> output, int frames)
    {
        if (v.paused && v.fade <= 0f && !v.stopping) return true;
        var s = v.samples;
        var (targetL, targetR) = PanGains(v.pan);
        targetL *= v.volume;
        targetR *= v.volume;
        if (v.fresh) { v.gainL = targetL; v.gainR = targetR; v.fresh = false; }
        double step = v.pitch * s.rate / (double)SAMPLE_RATE;
        float fadeStep = 1f / FADE_FRAMES;
        var data = s.data;
        int n = s.frames, ch = s.channels;
        for (int f = 0; f < frames; f++)
        {
            bool fadingOut = v.stopping || v.paused;
            if (fadingOut)
            {
                if (v.fade <= 0f)
                {
                    if (v.stopping) return false;
                    // paused: held where it is, silent
                    continue;
                }
                v.fade = MathF.Max(0f, v.fade - fadeStep);
            }
            else if (v.fade < 1f) v.fade = MathF.Min(1f, v.fade + fadeStep);

            bool wrapped = false;
            if (v.position >= n)
            {
                if (!v.looping) return false;
                v.position -= n * Math.Floor(v.position / n);
                wrapped = true;
            }
            int i = (int)v.position;
            float t = (float)(v.position - i);
            v.gainL += (targetL - v.gainL) * ease;
            v.gainR += (targetR - v.gainR) * ease;
            float gl = v.gainL * v.fade, gr = v.gainR * v.fade;
            float y = Cubic(data, n, ch, 0, i, t, v.looping);
            output[2 * f] += y * gl;
            output[2 * f + 1] += (ch == 1 ? y : Cubic(data, n, 2, 1, i, t, v.looping)) * gr;
            if (seams != null && v.looping)
            {
                float jump = v.hasLast ? MathF.Abs(y - v.last) : 0f;
                if (wrapped) seams.Add(new LoopSeam(framesRendered + f, v.handle, v.position, jump, v.largestStep));
                else if (jump > v.largestStep) v.largestStep = jump;
                v.last = y;
                v.hasLast = true;
            }
            v.position += step;
        }
        return true;
    }

    /// <summary>Catmull-Rom interpolation between frames i and i + 1; past the ends a loop wraps and a one-shot is silent.</summary>
    private static float Cubic(float[] data, int frames, int channels, int channel, int i, float t, bool loop)
    {
        float a, b, c, d;
        if (i >= 1 && i + 2 < frames)
        {
            int k = (i - 1) * channels + channel;
            a = data[k];
            b = data[k + channels];
            c = data[k + 2 * channels];
            d = data[k + 3 * channels];
        }
        else
        {
            a = At(data, frames, channels, channel, i - 1, loop);
            b = At(data, frames, channels, channel, i, loop);
            c = At(data, frames, channels, channel, i + 1, loop);
            d = At(data, frames, channels, channel, i + 2, loop);
        }
        float c1 = 0.5f * (c - a), c2 = a - 2.5f * b + 2f * c - 0.5f * d, c3 = 0.5f * (d - a) + 1.5f * (b - c);
        return ((c3 * t + c2) * t + c1) * t + b;
    }

    private static float At(float[] data, int frames, int channels, int channel, int i, bool loop)
    {
        if (loop) i = ((i % frames) + frames) % frames;
        else if (i < 0 || i >= frames) return 0f;
        return data[i * channels + channel];
    }

    private Voice? Get(int handle) => open && handle >= 1 && handle <= voices.Count && !voices[handle - 1].freed ? voices[handle - 1] : null;
}

/// <summary>Where an offline render's mix goes, a block at a time.</summary>
public interface IMixRecording
{
    /// <summary>Interleaved stereo frames at <see cref="SoftwareMixer.SAMPLE_RATE"/>.</summary>
    void Write(ReadOnlySpan<float> samples);
}
