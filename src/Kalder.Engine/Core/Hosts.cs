using Kalder.Engine.Inputs;
using Kalder.Engine.Platform;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;

namespace Kalder.Engine.Core;

/// <summary>
/// Runs the engine loop without a window at a fixed frame length, with injected input; tests and
/// the headless command line use it.
/// </summary>
public sealed class HeadlessHost
{
    public readonly EngineCore core;
    public readonly SilentPlatform platform;
    public InjectedInput input => platform.input;
    public float frameTime;
    /// <summary>When set, each frame asks it for its length instead of using <see cref="frameTime"/>, as a window's frames vary.</summary>
    public Func<float>? nextFrameTime;

    /// <param name="audio">By default a device that never opens: the run is silent. A <see cref="SoftwareMixer"/> is
    /// rendered after each frame, for the frame's length (the offline render).</param>
    /// <param name="graphics">By default one that draws nothing; a test can give one that stands for a window.</param>
    /// <param name="services">By default those of the thread's core before this one.</param>
    public HeadlessHost(float frameTime = 1f / 60f, bool rethrowExceptions = true, IAudioDevice? audio = null, IGraphicsDevice? graphics = null,
        EngineServices? services = null)
    {
        this.frameTime = frameTime;
        platform = new SilentPlatform(graphics, audio);
        core = new EngineCore(platform, services) { rethrowExceptions = rethrowExceptions };
        Application.isHeadless = true;
    }

    public void Step(int frames = 1)
    {
        core.MakeCurrent();
        for (int i = 0; i < frames; i++)
        {
            float dt = nextFrameTime?.Invoke() ?? frameTime;
            core.Frame(dt);
            // an offline render hears the frame as a window would: its whole length, as it passed
            if (core.audio is SoftwareMixer mixer) mixer.Advance(dt);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / frameTime - 1e-4f));
}
