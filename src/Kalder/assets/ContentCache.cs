using Kalder.Content;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Sound;
using Kalder.Sound;

namespace Kalder.Assets;

/// <summary>
/// What the procedural templates are built from and share: materials, meshes, textures, animator controllers and
/// the music clips, which template sets are registered, and the sound groups looked up so far. It is kept in the
/// resource store, beside the templates that use it, so the two always last as long as each other: a new store
/// registers and builds everything afresh, and nothing of an old one (its clips' voices, its textures' uploads) is
/// handed to a new one.
/// </summary>
public sealed class ContentCache
{
    public const string PATH = "Content/Cache";

    /// <summary>The cache of the current resource store, made the first time it is asked for.</summary>
    public static ContentCache Current
    {
        get
        {
            if (Resources.Load<ContentCache>(PATH) is { } cache) return cache;
            cache = new ContentCache();
            Resources.Register(PATH, cache);
            return cache;
        }
    }

    private readonly HashSet<string> registered = new(StringComparer.Ordinal);

    /// <summary>True the first time a template set asks, false after: its factories are in this store.</summary>
    public bool FirstRegistration(string set) => registered.Add(set);

    public bool IsRegistered(string set) => registered.Contains(set);

    // shared materials
    internal Material? vertexLit, propShadow, effectRing;
    internal readonly Dictionary<(Color, bool), Material> lit = new();
    internal readonly Dictionary<Color, Material> shadows = new();
    internal PhysicMaterial? slick, bouncyDisc;

    // meshes and textures
    internal Mesh? blockPiece, blockGib, blockShadow, neutralBlock;
    internal readonly Dictionary<(int, int, int), Mesh> blockStacks = new();
    internal Mesh? portalSwirl, portalRing, portalArrow, portalGlow;
    internal readonly Dictionary<World.EnvironmentType, Texture2D> floors = new();
    internal Texture2D? aimChevrons;

    internal AnimatorController? discController, pawnController;

    /// <summary>The formations the formation templates build from, and the paths they registered.</summary>
    internal FormationData? formations;
    internal readonly List<string> formationPaths = new();

    // sound
    internal AudioClip? calmLoop, matchLoop;
    internal readonly Dictionary<string, AudioGroup> soundGroups = new(StringComparer.Ordinal);
    internal readonly HashSet<string> missingSoundGroups = new(StringComparer.Ordinal);
}
