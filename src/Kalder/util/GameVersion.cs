using System.Reflection;

namespace Kalder.Util;

/// <summary>The game's version, as the build stamps it (Directory.Build.props), without the source revision.</summary>
public static class GameVersion
{
    public static string text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // the build appends "+<commit>" to the informational version
        string? v = informational?.Split('+')[0];
        return string.IsNullOrWhiteSpace(v) ? assembly.GetName().Version?.ToString(3) ?? "0.0.0" : v;
    }
}
