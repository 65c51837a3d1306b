using System.Text.Json;
using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Services;
using Kalder.Sdk;

namespace Kalder.Content;

/// <summary>
/// In debug mode, the level list, the formations and the tuning files edited while the game runs are read
/// again at the next scene load. Files are compared by modification time when a scene is built; no watcher
/// thread. A changed file that does not parse is reported and the game keeps what it had; its next change
/// is tried again.
/// </summary>
public sealed class DataReloader
{
    /// <summary>The watcher the scene builder asks; null outside debug mode.</summary>
    public static DataReloader? active
    {
        get => GameContext.Current.dataReloader;
        set => GameContext.Current.dataReloader = value;
    }

    public readonly string dataFolder;
    public readonly string overrideFolder;
    private readonly Dictionary<string, DateTime> seen = new(StringComparer.Ordinal);

    public DataReloader(string dataFolder, string overrideFolder)
    {
        this.dataFolder = dataFolder;
        this.overrideFolder = overrideFolder;
        foreach (var path in Watched()) seen[path] = Stamp(path);
    }

    private string Levels => Path.Combine(dataFolder, PelloraGameConfig.LEVELS_FILE);
    private string Environments => Path.Combine(dataFolder, PelloraGameConfig.ENVIRONMENTS_FILE);
    private string Formations => Path.Combine(dataFolder, FormationData.FILE);
    private string ShippedConfig => Path.Combine(dataFolder, PelloraGameConfig.SHIPPED_FILE);
    private string OverrideConfig => Path.Combine(overrideFolder, PelloraGameConfig.OVERRIDE_FILE);

    private IEnumerable<string> Watched() => [Levels, Environments, Formations, ShippedConfig, OverrideConfig];

    /// <summary>
    /// Debug start-up: reads the data from the source tree's src/Kalder/data when it is found above the
    /// binaries (a designer edits that file, not the build's copy), says which folder it is, and watches it.
    /// </summary>
    public static DataReloader Start()
    {
        string? source = FindSourceData(AppContext.BaseDirectory);
        if (source != null) DataFiles.folder = source;
        Debug.Log($"Data folder {DataFiles.folder}{(source != null ? " (the source tree's)" : "")}: changes to its files and to "
                  + $"{Path.Combine(Var.dataPath, PelloraGameConfig.OVERRIDE_FILE)} are read at the next scene load");
        return active = new DataReloader(DataFiles.folder, Var.dataPath);
    }

    /// <summary>The nearest src/Kalder/data holding a level list, walking up from <paramref name="from"/>; null when none.</summary>
    public static string? FindSourceData(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Kalder", "data");
            if (File.Exists(Path.Combine(candidate, PelloraGameConfig.LEVELS_FILE))) return candidate;
        }
        return null;
    }

    /// <summary>Reads again what changed since the last look; the scene builder calls it before it builds. Returns the files read.</summary>
    public List<string> CheckForChanges()
    {
        var changed = Watched().Where(p => Stamp(p) != seen.GetValueOrDefault(p)).ToList();
        foreach (var path in changed) seen[path] = Stamp(path);
        var reloaded = new List<string>();
        if (changed.Contains(Formations) && ReloadFormations()) reloaded.Add(Formations);
        var configFiles = changed.Where(p => p != Formations).ToList();
        if (configFiles.Count > 0) reloaded.AddRange(ReloadConfig(configFiles));
        foreach (var path in reloaded) Debug.Log($"Reloaded {Path.GetFileName(path)} from {Path.GetDirectoryName(path)}");
        return reloaded;
    }

    private static DateTime Stamp(string path) => File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;

    private bool ReloadFormations()
    {
        var data = FormationData.TryLoad(File.Exists(Formations) ? DataFiles.ReadFile(Formations) : null, Formations, out string? error);
        if (data == null)
        {
            Debug.LogError($"Could not reload {Formations}: {error}; the formations stay as they were");
            return false;
        }
        FormationTemplates.Register(data);
        return true;
    }

    /// <summary>The tuning record built again from the files, each broken one keeping its previous part.</summary>
    private List<string> ReloadConfig(List<string> changed)
    {
        // Without the player's own file the shipped tuning applies; every other file must be there.
        var broken = changed.Where(p => (File.Exists(p) || p != OverrideConfig) && ParseError(p) is { } error && Report(p, error)).ToList();
        var good = changed.Except(broken).ToList();
        if (good.Count == 0) return good;

        var previous = Pellora.gameConfig;
        string? previousLevels = previous.jsonLevelList, previousEnvironments = previous.environmentJson;
        bool tuningChanged = good.Contains(ShippedConfig) || good.Contains(OverrideConfig);
        bool tuningBroken = broken.Contains(ShippedConfig) || broken.Contains(OverrideConfig);
        var config = tuningChanged && !tuningBroken ? PelloraGameConfig.Load(overrideFolder) : previous;
        config.jsonLevelList = good.Contains(Levels) ? DataFiles.ReadFile(Levels) ?? previousLevels : previousLevels;
        config.environmentJson = good.Contains(Environments) ? DataFiles.ReadFile(Environments) ?? previousEnvironments : previousEnvironments;
        Pellora.gameConfig = config;
        if (!tuningChanged || tuningBroken) good.RemoveAll(p => p == ShippedConfig || p == OverrideConfig);

        if (GameInitializer.Instance is KalderInitializer initializer)
        {
            var catalogue = initializer.BuildCatalogue(new KalderInitializer.DataList(config.jsonLevelList, config.environmentJson));
            if (catalogue.basicLevels.Count == 0 && previousLevels != config.jsonLevelList)
            {
                Debug.LogError($"Could not reload {Levels}: it has no regular levels; the previous level list stays");
                config.jsonLevelList = previousLevels;
                catalogue = initializer.BuildCatalogue(new KalderInitializer.DataList(config.jsonLevelList, config.environmentJson));
                good.Remove(Levels);
            }
            Var.catalogue = catalogue;
        }
        return good;
    }

    private static bool Report(string path, string error)
    {
        Debug.LogError($"Could not reload {path}: {error}; its previous content stays");
        return true;
    }

    private static string? ParseError(string path)
    {
        if (!File.Exists(path)) return "it is missing";
        string? text = DataFiles.ReadFile(path);
        if (text == null) return "it cannot be read";
        try
        {
            using var document = JsonDocument.Parse(text, LenientJson.DOCUMENT_OPTIONS);
            return document.RootElement.ValueKind == JsonValueKind.Object ? null : "it is not a JSON object";
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }
}
