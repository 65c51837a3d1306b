namespace Kalder;

/// <summary>The developer console; while it is open the debug keys are not read.</summary>
public static partial class DeveloperConsole
{
    [ThreadStatic] public static bool isOpen;
}
