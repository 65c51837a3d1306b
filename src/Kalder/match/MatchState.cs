using Kalder.Engine.Rendering;

namespace Kalder.Match;

/// <summary>
/// What the matches of one game keep between scenes: the tallies the bot's summary and the tests read, and the
/// effects and looks made once and handed out again. The game context holds it.
/// </summary>
public sealed class MatchState
{
    /// <summary>Blasts that did damage.</summary>
    public int bombExplosions;
    /// <summary>Passes through any portal.</summary>
    public int portalPasses;
    /// <summary>Game time of the last portal sound of any portal.</summary>
    public float lastPortalSound = -1000f;
    /// <summary>Sound markers shown.</summary>
    public int soundCuesShown;

    /// <summary>Powershots fired, by kind.</summary>
    public readonly Dictionary<string, int> powershotsFired = new();
    /// <summary>Pick-ups that fired, by kind name.</summary>
    public readonly Dictionary<string, int> powerupsPicked = new();
    /// <summary>Powershot objects made, by kind name.</summary>
    public readonly Dictionary<string, int> powershotsSpawned = new();

    /// <summary>Idle effects by the template they were made from.</summary>
    public readonly Dictionary<GameEffect, Stack<GameEffect>> effectPools = new();
    public readonly Dictionary<SoundCue.Kind, GameEffect> soundCueTemplates = new();
    /// <summary>The dark band of the opponents' blocks with the colour-blind-safe teams.</summary>
    public Material? bandMaterial;
    public Mesh? bandMesh;
    public TeamSkin? safePlayer, safeOpponent;
}
