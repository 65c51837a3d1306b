using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>
/// The player's interface scale: every <see cref="Text"/> that follows it (<see cref="Text.followsInterfaceScale"/>)
/// is laid out at its size times <see cref="factor"/>. Best fit and shrink to fit still keep a text inside its box,
/// and never below the smallest size they allow at 1, so a larger scale never makes a text fit worse.
/// </summary>
public static class TextScale
{
    public const float MIN = 1f, MAX = 2f;

    private static UiState S => EngineCore.OfThread.ui;

    /// <summary>1 is the size the interface was drawn for; a new factor re-flows every text at its next layout.</summary>
    public static float factor
    {
        get => S.textScale;
        set
        {
            float f = float.IsFinite(value) ? Math.Clamp(value, MIN, MAX) : 1f;
            if (f == factor) return;
            S.textScale = f;
            S.textScaleVersion++;
            UiLayout.Touch();
        }
    }

    /// <summary>Bumped with every change of <see cref="factor"/>: cached layouts compare it.</summary>
    public static int version => S.textScaleVersion;
}
