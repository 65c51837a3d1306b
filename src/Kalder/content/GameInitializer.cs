using Kalder.Core;

namespace Kalder.Content;

/// <summary>
/// Loads the game data once per game: reads the catalogue JSON into <see cref="data"/> and builds the
/// game's catalogue from it. The first initializer to register is <see cref="Instance"/>; both live in
/// the game's context.
/// </summary>
public abstract class GameInitializer
{
    /// <summary>The game data and the save record have been loaded for this game.</summary>
    public static bool initialized
    {
        get => GameContext.Current.initialized;
        set => GameContext.Current.initialized = value;
    }

    public static GameInitializer? Instance
    {
        get => GameContext.Current.initializer;
        private set => GameContext.Current.initializer = value;
    }

    /// <summary>The parsed JSON, keyed by list identifier; null until processed.</summary>
    public Dictionary<string, object>? data;

    public abstract class AbstractDataList
    {
        public Dictionary<string, object>? data;

        /// <summary>The level JSON text and the identifiers of the level lists inside its "levels" member.</summary>
        public abstract (string? text, List<string> identifiers) GetLevelIdentifiers();

        /// <summary>Other JSON texts, each with the identifier of its top-level list.</summary>
        public abstract Dictionary<string, string> GetIdentifiers();
    }

    /// <summary>The creation step: registers this initializer unless another one is; false means this one is a duplicate to destroy.</summary>
    public virtual bool Register()
    {
        Instance ??= this;
        return Instance == this;
    }

    public virtual void ProcessJson(AbstractDataList dataList)
    {
        data = ParseData(dataList);
        if (data != null) GatherAllLevels();
    }

    public abstract void ApplyData();
    public abstract void InitializeGameBeforeLoading();
    public abstract void InitializeGameAfterLoading();
    public abstract void GatherAllLevels();

    public Dictionary<string, object>? ParseData(AbstractDataList dataList) => JsonDataParser.ParseData(dataList);

    /// <summary>Drops the registration (when the registered initializer is destroyed, and between tests).</summary>
    public void Unregister()
    {
        if (Instance == this) Instance = null;
    }
}
