using Kalder.Engine;

namespace Kalder;

/// <summary>One arena environment: its settings from the catalogue and its look.</summary>
public partial class ArenaEnvironmentBlueprint
{
    public World.EnvironmentType type;
    public ArenaEnvironmentSettings? settings;
    public Color backgroundColor = new(0.53f, 0.74f, 0.93f, 1f);
    public string titleKey = "";

    public static ArenaEnvironmentBlueprint For(World.EnvironmentType type, ArenaEnvironmentSettings? settings) => new()
    {
        type = type,
        settings = settings,
        titleKey = "environment_" + type.ToString().ToLowerInvariant(),
        backgroundColor = type switch
        {
            World.EnvironmentType.Arctic => new Color(0.72f, 0.86f, 0.95f, 1f),
            World.EnvironmentType.Desert => new Color(0.96f, 0.82f, 0.58f, 1f),
            World.EnvironmentType.Forest => new Color(0.55f, 0.78f, 0.55f, 1f),
            World.EnvironmentType.Beach => new Color(0.49f, 0.82f, 0.90f, 1f),
            _ => new Color(0.53f, 0.74f, 0.93f, 1f),
        },
    };
}
