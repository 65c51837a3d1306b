namespace Kalder.Engine;

/// <summary>
/// The player's interface scale: every <see cref="Text"/> that follows it (<see cref="Text.followsInterfaceScale"/>)
/// is laid out at its size times <see cref="factor"/>. Best fit and shrink to fit still keep a text inside its box,
/// and never below the smallest size they allow at 1, so a larger scale never makes a text fit worse.
/// Each thread draws its own interface (tests run side by side), so each keeps its own factor.
/// </summary>
public static class TextScale
{
    public const float MIN = 1f, MAX = 2f;

    [ThreadStatic] private static float factorOfThread;
    [ThreadStatic] private static int versionOfThread;

    /// <summary>1 is the size the interface was drawn for; a new factor re-flows every text at its next layout.</summary>
    public static float factor
    {
        get => factorOfThread == 0f ? 1f : factorOfThread;
        set
        {
            float f = float.IsFinite(value) ? Math.Clamp(value, MIN, MAX) : 1f;
            if (f == factor) return;
            factorOfThread = f;
            versionOfThread++;
            UiLayout.Touch();
        }
    }

    /// <summary>A new core draws a new interface: at 1 until the game sets its scale.</summary>
    internal static void Reset() => factor = 1f;

    /// <summary>Bumped with every change of <see cref="factor"/>: cached layouts compare it.</summary>
    public static int version => versionOfThread;
}
