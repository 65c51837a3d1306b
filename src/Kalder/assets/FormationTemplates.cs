using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>
/// The player's formations and the opponents' stage formations, registered by path. Formations are laid
/// out on the far half (z &gt; 0); the player's is turned round onto the near half when it is placed.
/// </summary>
public static class FormationTemplates
{
    public const float BACK_ROW = 5.1f;
    public const float SPACING = 1.0f;

    /// <summary>The formations the level list names; each is built on first use.</summary>
    public static readonly string[] OPPONENT_FORMATIONS =
    {
        "Tutorial1", "Tutorial2", "Tutorial3", "Row3", "Row4", "Row5", "Pyramid6", "Pyramid10", "WallLeft", "WallRight",
        "Fortress", "Zigzag", "CatchLimit5", "CatchLimit8", "NoBot", "Boss1", "Boss2", "Boss3",
    };

    public static readonly string[] PLAYER_FORMATIONS = { "Default", "Small", "Wide" };

    public static void Register()
    {
        foreach (var name in PLAYER_FORMATIONS)
        {
            string n = name;
            Resources.RegisterFactory(ResourceManager.PLAYER_FORMATIONS + n, () => BuildPlayer(n)!.gameObject);
        }
        foreach (var name in OPPONENT_FORMATIONS)
        {
            string n = name;
            Resources.RegisterFactory(ResourceManager.OPPONENT_FORMATIONS + n, () => BuildOpponent(n)!.gameObject);
        }
    }

    // ---- player ----

    public static BlockFormation? BuildPlayer(string name)
    {
        var root = GameObject.CreateTemplate("PlayerFormation" + name);
        var formation = root.AddComponent<BlockFormation>();
        formation.team = TeamType.Player;
        switch (name)
        {
            case "Small": Row(root.transform, 3, BACK_ROW, 1.2f, 2, 3); break;
            case "Wide": Row(root.transform, 5, BACK_ROW, SPACING, 1, 2); break;
            default: Row(root.transform, 4, BACK_ROW, 1.1f, 2, 2); break;
        }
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

    public static OpponentFormation? BuildOpponent(string name)
    {
        var l = new Layout(name);
        var b = l.Blocks;
        switch (name)
        {
            case "Tutorial1":
                Row(b, 3, BACK_ROW, 1.3f, 1, 1);
                l.Opponent(0f, 3.2f);
                break;
            case "Tutorial2":
                Row(b, 3, BACK_ROW, 1.3f, 1, 1);
                l.Opponent(0f, 3.2f);
                break;
            case "Tutorial3":
                Row(b, 4, BACK_ROW, 1.15f, 1, 2);
                l.Opponent(0f, 3.2f);
                break;
            case "Row3":
                Row(b, 3, BACK_ROW, 1.25f, 1, 2);
                l.Opponent(0f, 3.2f);
                break;
            case "Row4":
                Row(b, 4, BACK_ROW, 1.1f, 1, 2);
                l.Opponent(-1f, 3.2f);
                l.Opponent(1f, 3.2f);
                break;
            case "Row5":
                Row(b, 5, BACK_ROW, SPACING, 1, 2);
                l.Opponent(-1.1f, 3.1f);
                l.Opponent(1.1f, 3.1f);
                break;
            case "Pyramid6":
                Row(b, 3, BACK_ROW, 1.1f, 1, 2);
                Row(b, 2, BACK_ROW - 0.95f, 1.1f, 1, 2);
                Row(b, 1, BACK_ROW - 1.9f, 1.1f, 2, 2);
                l.Opponent(-1.3f, 2.6f);
                l.Opponent(1.3f, 2.6f);
                break;
            case "Pyramid10":
                Row(b, 4, BACK_ROW, 1.05f, 1, 2);
                Row(b, 3, BACK_ROW - 0.9f, 1.05f, 1, 2);
                Row(b, 2, BACK_ROW - 1.8f, 1.05f, 1, 2);
                Row(b, 1, BACK_ROW - 2.7f, 1.05f, 2, 3);
                l.Opponent(-1.5f, 2.2f);
                l.Opponent(1.5f, 2.2f);
                l.Opponent(0f, 1.6f);
                l.Bomb(1.6f, 3.4f, 8f, 14f);
                break;
            case "WallLeft":
                Row(b, 4, BACK_ROW, 1.1f, 1, 2);
                l.Obstacle(-1.6f, 1.4f, 2.1f);
                l.Opponent(-0.6f, 3.1f);
                l.Opponent(1.3f, 3.1f);
                break;
            case "WallRight":
                Row(b, 4, BACK_ROW, 1.1f, 1, 2);
                l.Obstacle(1.6f, 1.4f, 2.1f);
                l.Opponent(-1.3f, 3.1f);
                l.Opponent(0.6f, 3.1f);
                break;
            case "Fortress":
                Row(b, 5, BACK_ROW, SPACING, 2, 3);
                l.Obstacle(-1.55f, 3.7f, 1.3f);
                l.Obstacle(1.55f, 3.7f, 1.3f);
                l.Opponent(0f, 3.3f);
                l.Opponent(-1.4f, 2.4f);
                l.Opponent(1.4f, 2.4f);
                l.Bomb(0f, 2f, 6f, 12f);
                break;
            case "Zigzag":
                for (int i = 0; i < 5; i++)
                    BlockTemplates.Add(b, new Vector3((i - 2) * SPACING, 0f, BACK_ROW - (i % 2) * 0.95f), 1, 2);
                BlockTemplates.Add(b, new Vector3(0f, 0f, BACK_ROW - 1.9f), 2, 2);
                l.Opponent(-1.2f, 2.8f);
                l.Opponent(1.2f, 2.8f);
                break;
            case "CatchLimit5":
                l.blocks.maxPlayerCatches = 5;
                Row(b, 4, BACK_ROW, 1.1f, 3, 3);
                l.Opponent(-0.9f, 3.1f);
                l.Opponent(0.9f, 3.1f);
                break;
            case "CatchLimit8":
                l.blocks.maxPlayerCatches = 8;
                Row(b, 5, BACK_ROW, SPACING, 3, 3);
                l.Obstacle(0f, 2.2f, 1.4f);
                l.Opponent(-1.2f, 3.1f);
                l.Opponent(1.2f, 3.1f);
                break;
            case "NoBot":
                Row(b, 5, BACK_ROW, SPACING, 1, 1);
                Row(b, 4, BACK_ROW - 0.95f, SPACING, 1, 1);
                l.Opponent(0f, 3.2f);
                break;
            case "Boss1":
                Row(b, 5, BACK_ROW, SPACING, 2, 2);
                l.Opponent(0f, 3.2f, boss: true);
                break;
            case "Boss2":
                Row(b, 5, BACK_ROW, SPACING, 2, 3);
                l.Obstacle(-1.8f, 2.6f, 1.1f);
                l.Obstacle(1.8f, 2.6f, 1.1f);
                l.Opponent(0f, 3.3f, boss: true);
                l.Opponent(-1.3f, 2.2f);
                l.Bomb(-1.2f, 1.6f, 7f, 12f);
                break;
            case "Boss3":
                Row(b, 5, BACK_ROW, SPACING, 2, 3);
                Row(b, 2, BACK_ROW - 0.95f, 1.6f, 2, 3);
                l.Opponent(0f, 3.2f, boss: true);
                l.Opponent(-1.5f, 2.3f);
                l.Opponent(1.5f, 2.3f);
                l.Bomb(0f, 1.2f, 0f, 0f);
                break;
            default:
                return null;
        }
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

    /// <summary>A centred row of blocks at a depth.</summary>
    private static void Row(Transform parent, int count, float z, float spacing, int minHealth, int maxHealth)
    {
        for (int i = 0; i < count; i++)
            BlockTemplates.Add(parent, new Vector3((i - (count - 1) / 2f) * spacing, 0f, z), minHealth, maxHealth);
    }
}
