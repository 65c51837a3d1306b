using Kalder.Engine.Gui;
using Kalder.Engine.Inputs;
using Kalder.Engine.Platform;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Engine.Sound;

namespace Kalder.Platform;

/// <summary>
/// The devices of the open raylib window: drawing, the mouse, keyboard and gamepad, the interface surface with its
/// fonts, the mixed sound stream, and the gamepad's rumble.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    public RaylibGraphics graphics { get; }
    public RaylibInput input { get; }
    public RaylibUiSurface ui { get; }
    public RaylibAudioDevice? audio { get; }
    public RaylibGamepadRumble haptics { get; } = new();

    IGraphicsDevice IPlatform.graphics => graphics;
    IInputSource IPlatform.input => input;
    IUiSurface IPlatform.ui => ui;
    IAudioDevice? IPlatform.audio => audio;
    IHapticMotor? IPlatform.haptics => haptics;

    /// <param name="ui">Made before the window opens, so that its fonts are rasterised meanwhile.</param>
    /// <param name="audio">Whether to have a sound device; it opens with the audio system, and with no device the game runs silent.</param>
    public RaylibPlatform(RaylibUiSurface ui, int virtualWidth, int virtualHeight, bool audio)
    {
        this.ui = ui;
        graphics = new RaylibGraphics(virtualWidth, virtualHeight) { ui = ui };
        input = new RaylibInput(graphics);
        if (audio) this.audio = new RaylibAudioDevice();
    }

    public void Dispose() => graphics.Dispose();
}
