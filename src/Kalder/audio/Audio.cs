namespace Kalder;

/// <summary>The game's sound player.</summary>
public static partial class Audio
{
    /// <summary>Global sound switch: nothing plays while it is off.</summary>
    public static bool enabled { get => !disabled; set => disabled = !value; }
    [ThreadStatic] private static bool disabled;
}
