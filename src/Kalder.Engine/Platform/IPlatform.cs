using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;

namespace Kalder.Engine.Platform;

/// <summary>
/// The devices a host builds its engine core with: drawing, input, the interface surface (shapes, textures and
/// fonts), sound and the haptic motor. The window's devices are raylib's, in Kalder.Platform, the one project that
/// calls it; <see cref="SilentPlatform"/> holds the headless ones.
/// </summary>
public interface IPlatform
{
    IGraphicsDevice graphics { get; }
    IInputSource input { get; }
    IUiSurface ui { get; }
    /// <summary>The sound output; null for none (the core then has one that never opens).</summary>
    IAudioDevice? audio { get; }
    /// <summary>The motor haptic feedback drives; null where there is none.</summary>
    IHapticMotor? haptics { get; }

    /// <summary>The modules a core on these devices runs: the interface, painted on <see cref="ui"/>.</summary>
    IEngineModule[] CreateModules() => [new UiModule(ui)];
}

/// <summary>
/// The headless devices: a graphics device that draws nothing, injected input, an interface surface that paints
/// nothing, no haptic motor, and no sound unless a device is given (a <see cref="SoftwareMixer"/> renders offline).
/// </summary>
public sealed class SilentPlatform : IPlatform
{
    public IGraphicsDevice graphics { get; }
    public InjectedInput input { get; } = new();
    public IUiSurface ui => NullUiSurface.instance;
    public IAudioDevice? audio { get; }
    public IHapticMotor? haptics => null;

    IInputSource IPlatform.input => input;

    /// <param name="graphics">By default one that draws nothing; a test can give one that stands for a window.</param>
    public SilentPlatform(IGraphicsDevice? graphics = null, IAudioDevice? audio = null)
    {
        this.graphics = graphics ?? new HeadlessGraphics();
        this.audio = audio;
    }
}
