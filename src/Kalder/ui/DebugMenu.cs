namespace Kalder;

/// <summary>The developer's debug menu (debug builds).</summary>
public partial class DebugMenu
{
    public static bool noAdsCheatEnabled { get => GameContext.Current.noAdsCheat; set => GameContext.Current.noAdsCheat = value; }
    [field: ThreadStatic] public static bool shown { get; private set; }

    public static void Enable() => shown = true;

    /// <summary>Hides the menu if it is shown, else enables it.</summary>
    public static void Toggle()
    {
        if (shown) shown = false;
        else Enable();
    }
}
