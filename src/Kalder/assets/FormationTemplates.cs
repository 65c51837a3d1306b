using System.Numerics;
using Kalder.Content;
using Kalder.Engine.Core;
using Kalder.Engine.Services;
using Kalder.Match;

namespace Kalder.Assets;

/// <summary>
/// The player's formations and the opponents' stage formations, registered by path. Formations are laid
/// out on the far half (z &gt; 0); the player's is turned round onto the near half when it is placed.
/// </summary>
public static class FormationTemplates
{
    public const float BACK_ROW = 5.1f;

    /// <summary>The formations built from: the last ones registered, or data/formations.json.</summary>
    public static FormationData data => ContentCache.Current.formations ??= FormationData.LoadShipped();

    public static IEnumerable<string> PlayerFormations => data.player.Keys;
    public static IEnumerable<string> OpponentFormations => data.opponents.Keys;

    public static void Register() => Register(FormationData.LoadShipped());

    /// <summary>Builds from <paramref name="formations"/> from now on: each is registered by path and built on first use; paths it lacks are dropped.</summary>
    public static void Register(FormationData formations)
    {
        var cache = ContentCache.Current;
        cache.formations = formations;
        var registered = cache.formationPaths;
        foreach (var path in registered) Resources.Unregister(path);
        registered.Clear();
        foreach (var name in formations.player.Keys)
        {
            string n = name;
            RegisterFactory(ResourceManager.PLAYER_FORMATIONS + n, () => BuildPlayer(n)!.gameObject);
        }
        foreach (var name in formations.opponents.Keys)
        {
            string n = name;
            RegisterFactory(ResourceManager.OPPONENT_FORMATIONS + n, () => BuildOpponent(n)!.gameObject);
        }

        void RegisterFactory(string path, Func<object> factory)
        {
            Resources.RegisterFactory(path, factory);
            registered.Add(path);
        }
    }

    // ---- player ----

    public static BlockFormation? BuildPlayer(string name)
    {
        var root = GameObject.CreateTemplate("PlayerFormation" + name);
        var formation = root.AddComponent<BlockFormation>();
        formation.team = TeamType.Player;
        var layout = data.player.GetValueOrDefault(name) ?? data.player[FormationData.DEFAULT_PLAYER];
        AddBlocks(root.transform, layout.blocks);
        return formation;
    }

    // ---- opponents ----

    private sealed class Layout
    {
        public readonly OpponentFormation formation;
        public readonly BlockFormation blocks;
        public Transform Root => formation.transform;
        public Transform Blocks => blocks.transform;

        public Layout(string name)
        {
            var root = GameObject.CreateTemplate(name);
            formation = root.AddComponent<OpponentFormation>();
            var b = Shapes.Empty(root.transform, "Blocks", Vector3.Zero);
            blocks = b.AddComponent<BlockFormation>();
            blocks.team = TeamType.Opponent;
            formation.blockFormation = blocks;
        }

        public void Opponent(float x, float z, bool boss = false) => OpponentTemplates.AddOpponent(Root, new Vector3(x, 0f, z), boss);

        public void Obstacle(float x, float z, float width)
        {
            if (formation.neutralFormation == null)
            {
                var go = Shapes.Empty(Root, "Neutral", Vector3.Zero);
                var neutral = go.AddComponent<NeutralFormation>();
                var bf = go.AddComponent<BlockFormation>();
                bf.team = TeamType.Neutral;
                neutral.blockFormation = bf;
                formation.neutralFormation = neutral;
            }
            BlockTemplates.AddObstacle(formation.neutralFormation.transform, new Vector3(x, 0f, z), width);
        }

        public void Bomb(float x, float z, float from, float to)
        {
            var at = Shapes.Empty(Root, "BombSpot", new Vector3(x, 0f, z));
            blocks.bombPlaceholders.Add(new BlockFormation.BombPlaceholder { bombLocation = at.transform, delayFrom = from, delayTo = to });
        }
    }

    /// <summary>The opponent formation of that name, or null when the data has none.</summary>
    public static OpponentFormation? BuildOpponent(string name)
    {
        if (data.opponents.GetValueOrDefault(name) is not { } layout) return null;
        var l = new Layout(name);
        l.blocks.maxPlayerCatches = layout.maxPlayerCatches;
        AddBlocks(l.Blocks, layout.blocks);
        foreach (var o in layout.obstacles) l.Obstacle(o.x, o.z, o.width);
        foreach (var o in layout.opponents) l.Opponent(o.x, o.z, o.boss);
        foreach (var bomb in layout.bombs) l.Bomb(bomb.x, bomb.z, bomb.delayFrom, bomb.delayTo);
        AddPowerups(l, name, layout);
        for (int i = 0; i < layout.portals.Count; i++) HazardTemplates.AddPortalSet(l.Root, layout.portals[i], i);
        for (int i = 0; i < layout.movers.Count; i++) HazardTemplates.AddMover(l.Root, layout.movers[i], i);
        foreach (var bomb in layout.stageBombs) HazardTemplates.AddStageBomb(l.Root, bomb);
        AddPathZone(l);
        return l.formation;
    }

    /// <summary>
    /// Keeps the opponents in front of their back row: a held disc rests behind its holder, and one resting
    /// behind the back row or against the far wall would be thrown from there. Blocks further forward stop
    /// the holder's cast for the resting point themselves.
    /// </summary>
    private static void AddPathZone(Layout l)
    {
        float front = float.MinValue;
        foreach (var block in l.Blocks.GetComponentsInChildren<Block>(true))
            front = MathF.Max(front, block.transform.localPosition.Z - BlockTemplates.PIECE_WIDTH / 2f);
        if (front == float.MinValue) return;
        const float NEAR = 0.6f;
        float back = MathF.Max(NEAR + 1f, front - Puck.HOLD_OFFSET - DiscTemplates.COLLIDER_RADIUS - 0.05f);
        var zone = Shapes.Empty(l.Root, "PathZone", new Vector3(0f, 0f, (NEAR + back) / 2f));
        zone.transform.localScale = new Vector3(PATH_ZONE_WIDTH, 1f, back - NEAR);
        var marker = zone.AddComponent<PathZone>();
        foreach (var opponent in l.Root.GetComponentsInChildren<Opponent>(true)) opponent.pathZone = marker;
    }

    private const float PATH_ZONE_WIDTH = 4.6f;

    /// <summary>The pick-ups a stage offers; a name the catalogue lacks is logged and left out, the formation plays on without it.</summary>
    private static void AddPowerups(Layout l, string name, FormationData.Formation layout)
    {
        var templates = new List<GameObject>();
        foreach (var powerup in layout.powerups)
        {
            var template = PowerupTemplates.Load(powerup);
            if (template != null) templates.Add(template);
            else Debug.LogWarning($"Formation {name}: powerup \"{powerup}\" left out");
        }
        l.blocks.availablePowerups = templates.ToArray();
        l.blocks.powerupLocations = layout.powerupSpots
            .Select((s, i) => Shapes.Empty(l.Root, "PowerupSpot" + i, new Vector3(s.x, 0f, s.z)).transform).ToArray();
    }

    /// <summary>The blocks in file order: a row is centred, its blocks spacing apart; depths count forward from the back row.</summary>
    private static void AddBlocks(Transform parent, List<FormationData.BlockEntry> blocks)
    {
        foreach (var e in blocks)
        {
            float z = BACK_ROW - e.depth;
            if (e.count == 0)
            {
                BlockTemplates.Add(parent, new Vector3(e.x, 0f, z), e.minHealth, e.maxHealth);
                continue;
            }
            for (int i = 0; i < e.count; i++)
                BlockTemplates.Add(parent, new Vector3((i - (e.count - 1) / 2f) * e.spacing, 0f, z), e.minHealth, e.maxHealth);
        }
    }
}
