using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;

namespace Kalder.Platform;

/// <summary>
/// The sound output through raylib's audio device (miniaudio). Raylib plays one stream: the game's own mix
/// (<see cref="SoftwareMixer"/>), which raylib's audio thread asks for through a callback. So loops wrap on the
/// sample, the limiter sees the whole sum, and the window plays what the offline render writes. The game's thread
/// only sets voices' values, under the mixer's lock.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // raylib's stream callback is a bare function with no context, and raylib has one audio device per process:
    // this is how its audio thread finds the open device
    private static volatile RaylibAudioDevice? feeding;

    private readonly SoftwareMixer mixer = new();
    private int callbackFaults;
    private AudioStream stream;
    private bool open;

    /// <summary>
    /// Raylib mixes a stream with its pan law (levels 0.5·p·(3 − p²) for the left channel at pan p and the same of
    /// 1 − p on the right), so a centred stream comes out at 0.6875 on both sides; this volume undoes it.
    /// </summary>
    public static readonly float STREAM_VOLUME = 1f / RaylibPanLevel(0.5f);

    /// <summary>Raylib's level for one channel at its pan value <paramref name="p"/> (0..1, where 1 is the left channel's full level).</summary>
    public static float RaylibPanLevel(float p) => 0.5f * p * (3f - p * p);

    /// <summary>The pan value raylib takes for the game's pan (−1 left to 1 right): raylib's 1 is the left side.</summary>
    public static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public bool Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return open = false;
            mixer.Open();
            stream = Raylib.LoadAudioStream(SoftwareMixer.SAMPLE_RATE, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Debug.LogWarning("Audio is off: the mix stream could not be made");
                Raylib.CloseAudioDevice();
                return open = false;
            }
            feeding = this;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.SetAudioStreamPan(stream, RaylibPan(0f));
            Raylib.SetAudioStreamVolume(stream, STREAM_VOLUME);
            Raylib.PlayAudioStream(stream);
            open = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"Audio is off: {e.Message}");
            open = false;
        }
        return open;
    }

    public void Close()
    {
        if (!open) return;
        Raylib.StopAudioStream(stream);
        feeding = null;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        mixer.Close();
        open = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        var device = feeding;
        try
        {
            if (device != null) device.mixer.Render(span, (int)frames);
            else span.Clear();
        }
        catch (Exception e)
        {
            // nothing may leave the audio thread: a fault there would end the process
            span.Clear();
            if (device != null && Interlocked.Increment(ref device.callbackFaults) == 1) Console.Error.WriteLine("Sound mixing failed: " + e.Message);
        }
    }

    public int Load(float[] samples, int frames, int sampleRate, int channels) => open ? mixer.Load(samples, frames, sampleRate, channels) : 0;
    public int Alias(int sound) => mixer.Alias(sound);
    public void Unload(int handle) => mixer.Unload(handle);
    public void Play(int handle) => mixer.Play(handle);
    public void Stop(int handle) => mixer.Stop(handle);
    public void Pause(int handle) => mixer.Pause(handle);
    public void Resume(int handle) => mixer.Resume(handle);
    public void SetVolume(int handle, float volume) => mixer.SetVolume(handle, volume);
    public void SetPitch(int handle, float pitch) => mixer.SetPitch(handle, pitch);
    public void SetPan(int handle, float pan) => mixer.SetPan(handle, pan);
    public void SetLooping(int handle, bool loop) => mixer.SetLooping(handle, loop);
    public bool IsPlaying(int handle) => mixer.IsPlaying(handle);
}
