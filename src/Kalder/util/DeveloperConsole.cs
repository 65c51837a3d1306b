namespace Kalder;

/// <summary>The developer console; while it is open the debug keys are not read.</summary>
public static partial class DeveloperConsole
{
    public static bool isOpen { get => GameContext.Current.developerConsoleOpen; set => GameContext.Current.developerConsoleOpen = value; }
}
