using Kalder.Engine.Core;

namespace Kalder.Engine.Rendering;

/// <summary>How much the drawing device may spend: the player's render scale (the game keeps it in the preferences).</summary>
public static class QualitySettings
{
    public const float MIN_RENDER_SCALE = 0.5f, MAX_RENDER_SCALE = 1f;

    /// <summary>
    /// Size of the 3D scene relative to the window's frame, 50% to 100%; the interface is always drawn at the window's
    /// own resolution. Values outside the range are clamped; a value that is not a number counts as 100%.
    /// </summary>
    public static float renderScale
    {
        get => EngineServices.OfThread.renderScale;
        set => EngineServices.OfThread.renderScale = float.IsFinite(value) ? Math.Clamp(value, MIN_RENDER_SCALE, MAX_RENDER_SCALE) : MAX_RENDER_SCALE;
    }
}
