using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Meta;

/// <summary>One arena environment: its settings from the catalogue and its look.</summary>
public partial class ArenaEnvironmentBlueprint
{
    public World.EnvironmentType type;
    public ArenaEnvironmentSettings? settings;
    public Color backgroundColor = new(0.53f, 0.74f, 0.93f, 1f);
    public string titleKey = "";

    /// <summary>Where the arena templates are registered, followed by the environment name.</summary>
    public const string ARENA_PATH = "Arenas/";
    /// <summary>Where the decorations are registered: the environment name, "/" and the environment level.</summary>
    public const string DECORATION_PATH = "ArenaDecorations/";
    public const float DEFAULT_BACKGROUND_FILL = 0.4f;

    /// <summary>The arena of this environment; null uses the one registered under <see cref="ARENA_PATH"/>.</summary>
    public Arena? specificArena;
    /// <summary>How far the decoration fades into the background colour during play.</summary>
    public float backgroundFillAmount = DEFAULT_BACKGROUND_FILL;

    /// <summary>The decoration of an environment level (0 = not built), the highest one there is when the level exceeds them.</summary>
    public GameObject? Decoration(int level)
    {
        for (int l = Math.Max(0, level); l >= 0; l--)
            if (Resources.Load<GameObject>(DECORATION_PATH + type + "/" + l) is { } decoration) return decoration;
        return null;
    }

    /// <summary>The colour of the sky over an environment's haze: its hue deeper and a little darker, drawn towards blue.</summary>
    public static Color SkyAbove(Color background)
    {
        float grey = background.r * 0.299f + background.g * 0.587f + background.b * 0.114f;
        static float Deepen(float c, float grey) => Mathf.Clamp01(c + (c - grey) * 1.1f - 0.07f);
        var deep = new Color(Deepen(background.r, grey), Deepen(background.g, grey), Deepen(background.b, grey), 1f);
        return Color.Lerp(deep, new Color(0.36f, 0.63f, 0.93f, 1f), 0.3f);
    }

    public static ArenaEnvironmentBlueprint For(World.EnvironmentType type, ArenaEnvironmentSettings? settings) => new()
    {
        type = type,
        settings = settings,
        titleKey = "arena" + type,
        powerup = type switch
        {
            World.EnvironmentType.Arctic => "Freeze",
            World.EnvironmentType.Desert => "FireDisc",
            World.EnvironmentType.Forest => "SidesDestroy",
            World.EnvironmentType.Beach => "Scale",
            _ => "TripleDisc",
        },
        // Sky colours: the haze the far ground fades into, and the tone the surroundings take on during play.
        backgroundColor = type switch
        {
            World.EnvironmentType.Arctic => new Color(0.80f, 0.89f, 0.96f, 1f),
            World.EnvironmentType.Desert => new Color(0.96f, 0.86f, 0.68f, 1f),
            World.EnvironmentType.Forest => new Color(0.69f, 0.85f, 0.78f, 1f),
            World.EnvironmentType.Beach => new Color(0.56f, 0.85f, 0.93f, 1f),
            _ => new Color(0.61f, 0.81f, 0.94f, 1f),
        },
    };
}
