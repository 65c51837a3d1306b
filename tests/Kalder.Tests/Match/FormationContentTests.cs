/*
 * Checks the formation data and what FormationTemplates builds from it. One test parses the
 * shipped file; the others build formations by name, with names taken from FormationTemplates or
 * from tables of expected layouts. AssertInsideTheFarHalf holds the rules on space for both sides,
 * and Describe turns a built formation into one line of text to compare with a table. Each test
 * that builds creates a HeadlessHost first and discards it, as only its construction matters.
 */
using System.Globalization;
using System.Numerics;

namespace Kalder.Tests.Match;

public class FormationContentTests
{
    /// <summary>
    /// Gives one test case per name, so a formation added to the list is tested without a change
    /// here.
    /// </summary>
    public static IEnumerable<object[]> OpponentFormations() => FormationTemplates.OpponentFormations.Select(n => new object[] { n });

    public static IEnumerable<object[]> PlayerFormations() => FormationTemplates.PlayerFormations.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(OpponentFormations))]
    public void Opponents_stay_where_a_held_disc_rests_in_front_of_their_back_row(string name)
    {
        _ = new HeadlessHost();
        var formation = FormationTemplates.BuildOpponent(name)!;
        var blocks = formation.blockFormation!.GetComponentsInChildren<Block>(true);
        var opponents = formation.GetComponentsInChildren<Opponent>(true);
        // Without blocks or opponents there is nothing to compare, and Max would throw on an empty
        // sequence, so the case passes.
        if (blocks.Length == 0 || opponents.Length == 0) return;
        // The back row has the largest z; its face towards the middle line lies half a piece
        // nearer.
        float blockFront = blocks.Max(b => b.transform.localPosition.Z) - BlockTemplates.PIECE_WIDTH / 2f;
        foreach (var opponent in opponents)
        {
            var zone = opponent.pathZone;
            Assert.NotNull(zone);
            // The zone is centred on its position and localScale.Z deep: at z 3 with a depth of 2
            // it would span 2 to 4. The front edge must stay above 0, the middle line.
            Assert.True(zone!.transform.localPosition.Z - zone.transform.localScale.Z / 2f > 0f, $"{name}: the zone reaches the player's half");
            float back = zone!.transform.localPosition.Z + zone.transform.localScale.Z / 2f;
            // The worst case is an opponent at the very back of its zone: the disc's centre lies
            // HOLD_OFFSET further on, and its edge another radius beyond that.
            Assert.True(back + Puck.HOLD_OFFSET + DiscTemplates.COLLIDER_RADIUS <= blockFront,
                $"{name}: a disc held at the back of the zone ({back}) would rest behind the back row (front {blockFront})");
        }
    }

    [Fact]
    public void Shipped_file_reads_without_a_complaint_and_holds_what_the_game_cannot_do_without()
    {
        // The log is shared, so a warning left by an earlier test would otherwise fail the check
        // below.
        Debug.recent.Clear();
        var data = FormationData.TryParse(DataFiles.ReadText(FormationData.FILE), FormationData.FILE, out string? error);
        Assert.True(data != null, error);
        Assert.DoesNotContain(Debug.recent, l => l.level != LogLevel.Info);
        // An unknown player formation falls back on the default, as the "Nobody" layout shows, and
        // the default level names formations of its own. The file must hold them all.
        Assert.Contains(FormationData.DEFAULT_PLAYER, data!.player.Keys);
        Assert.Contains(FormationData.DEFAULT_OPPONENT, data.opponents.Keys);
        Assert.All(GameContent.DefaultLevel().stages, s => Assert.Contains(s.opponentFormationPath, data.opponents.Keys));
        Assert.Contains(GameContent.DefaultLevel().playerFormation, data.player.Keys);
    }

    private const float EDGE = BlockTemplates.PIECE_WIDTH / 2f;

    /// <summary>Everything of a formation stands on the far half, clear of the walls and the middle line, and no two blocks overlap.</summary>
    private static void AssertInsideTheFarHalf(string name, BlockFormation blockFormation, IEnumerable<(string what, Vector3 at, float halfWidth)> others)
    {
        var blocks = blockFormation.GetComponentsInChildren<Block>(true).Select(b => b.transform.localPosition).ToList();
        Assert.NotEmpty(blocks);
        // A lane between a block and a side wall narrower than the disc wedges a disc sliding along the wall into it.
        const float LANE = 2f * DiscTemplates.COLLIDER_RADIUS + 0.05f;
        foreach (var p in blocks)
        {
            // The lane runs from the block's outer edge to the wall. Blocks at x 1.76 are the
            // outermost in the layout tables below, so they come closest to the limit.
            float lane = ArenaTemplates.HALF_WIDTH - (MathF.Abs(p.X) + EDGE);
            Assert.True(lane >= LANE, $"{name}: a block at x {p.X} leaves a lane of {lane} beside the wall, narrower than a disc");
        }
        var things = blocks.Select(p => ("block", p, EDGE)).Concat(others);
        foreach (var (what, p, half) in things)
        {
            Assert.True(MathF.Abs(p.X) + half <= ArenaTemplates.HALF_WIDTH, $"{name}: a {what} at x {p.X} reaches into a side wall");
            // In depth an opponent is measured from its centre and everything else by half a
            // block; halfWidth counts only towards the side walls.
            Assert.True(p.Z - (what == "opponent" ? 0f : EDGE) > 0f, $"{name}: a {what} at z {p.Z} reaches the player's half");
            Assert.True(p.Z + EDGE <= ArenaTemplates.HALF_DEPTH, $"{name}: a {what} at z {p.Z} reaches into the far wall");
        }
        // Starting j at i + 1 looks at each pair once. Two blocks overlap only when they are too
        // close on both axes: in "Zigzag", x -1.76 and x -1 are just 0.76 apart, but their rows
        // lie 0.95 apart in z. Touching edges are allowed, as the comparison is strict.
        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
                Assert.False(MathF.Abs(blocks[i].X - blocks[j].X) < BlockTemplates.PIECE_WIDTH && MathF.Abs(blocks[i].Z - blocks[j].Z) < BlockTemplates.PIECE_WIDTH,
                    $"{name}: blocks at {blocks[i]} and {blocks[j]} overlap");
    }

    [Theory]
    [MemberData(nameof(OpponentFormations))]
    public void Opponent_formations_stand_inside_the_far_half(string name)
    {
        _ = new HeadlessHost();
        var formation = FormationTemplates.BuildOpponent(name)!;
        // Blocks are measured on the built objects, while opponents, obstacles and bombs come from
        // the layout data. Only obstacles bring a width of their own.
        var layout = FormationTemplates.data.opponents[name];
        var others = layout.opponents.Select(o => ("opponent", new Vector3(o.x, 0f, o.z), 0.3f))
            .Concat(layout.obstacles.Select(o => ("obstacle", new Vector3(o.x, 0f, o.z), o.width / 2f)))
            .Concat(layout.bombs.Select(b => ("bomb", new Vector3(b.x, 0f, b.z), EDGE)));
        AssertInsideTheFarHalf(name, formation.blockFormation!, others);
        Assert.NotEmpty(formation.GetComponentsInChildren<Opponent>(true));
    }

    [Theory]
    [MemberData(nameof(PlayerFormations))]
    public void Player_formations_stand_inside_the_far_half_before_they_are_turned_round(string name)
    {
        _ = new HeadlessHost();
        // Player formations use the same far-half coordinates as the opponents' and are checked
        // for their blocks alone, hence the empty list.
        AssertInsideTheFarHalf(name, FormationTemplates.BuildPlayer(name)!, []);
    }

    /// <summary>
    /// Rounding to four places hides float noise, and the invariant culture keeps the point as
    /// decimal sign whatever the system's language, so the texts can be compared exactly.
    /// </summary>
    private static string F(float v) => MathF.Round(v, 4).ToString(CultureInfo.InvariantCulture);

    /// <summary>Blocks as "x,z:min-max" in child order; then opponents, obstacles and bomb spots.</summary>
    private static string Describe(Transform root, BlockFormation blocks)
    {
        // Child order is part of the text, so the same blocks in another order count as a
        // different layout. Passing true takes in inactive blocks too.
        var parts = new List<string>();
        parts.Add(string.Join(" ", blocks.GetComponentsInChildren<Block>(true).Select(b =>
            $"{F(b.transform.localPosition.X)},{F(b.transform.localPosition.Z)}:{b.minRandomHealth}-{b.maxRandomHealth}")));
        // This part is written even without opponents, which is why the player layouts below end
        // in "opponents " with a trailing space. A boss is marked "!": "0,3.3! -1.3,2.2" in Boss2
        // is a boss and a plain opponent.
        parts.Add("opponents " + string.Join(" ", root.GetComponentsInChildren<Opponent>(true).Select(o =>
            $"{F(o.transform.localPosition.X)},{F(o.transform.localPosition.Z)}{(o.isBoss ? "!" : "")}")));
        // Obstacles enter by number only; their places and widths are checked by the far-half
        // test.
        if (root.GetComponent<OpponentFormation>()?.neutralFormation is { } neutral)
            parts.Add("obstacles " + neutral.transform.childCount);
        // A spot reads x,z@from-to: "1.6,3.4@8-14" in Pyramid10 lies at x 1.6, z 3.4 with a delay
        // from 8 to 14. The part is left out when there are no spots, as the catch limit is when
        // it is zero.
        if (blocks.bombPlaceholders.Count > 0)
            parts.Add("bombs " + string.Join(" ", blocks.bombPlaceholders.Select(b =>
                $"{F(b.bombLocation!.localPosition.X)},{F(b.bombLocation.localPosition.Z)}@{F(b.delayFrom)}-{F(b.delayTo)}")));
        if (blocks.maxPlayerCatches > 0) parts.Add("catches " + blocks.maxPlayerCatches);
        return string.Join(" | ", parts);
    }

    // The layouts these formations had when they were written in code (rows of five since drawn in from the walls).
    public static TheoryData<string, string> KnownOpponentLayouts => new()
    {
        { "Tutorial1", "-1.3,5.1:1-1 0,5.1:1-1 1.3,5.1:1-1 | opponents 0,3.2" },
        { "Pyramid10", "-1.575,5.1:1-2 -0.525,5.1:1-2 0.525,5.1:1-2 1.575,5.1:1-2 -1.05,4.2:1-2 0,4.2:1-2 1.05,4.2:1-2 -0.525,3.3:1-2 0.525,3.3:1-2 0,2.4:2-3"
            + " | opponents -1.5,2.2 1.5,2.2 0,1.6 | bombs 1.6,3.4@8-14" },
        { "Zigzag", "-1.76,5.1:1-2 -1,4.15:1-2 0,5.1:1-2 1,4.15:1-2 1.76,5.1:1-2 0,3.2:2-2 | opponents -1.2,2.8 1.2,2.8" },
        { "WallLeft", "-1.65,5.1:1-2 -0.55,5.1:1-2 0.55,5.1:1-2 1.65,5.1:1-2 | opponents -0.6,3.1 1.3,3.1 | obstacles 1" },
        { "CatchLimit8", "-1.76,5.1:3-3 -0.88,5.1:3-3 0,5.1:3-3 0.88,5.1:3-3 1.76,5.1:3-3 | opponents -1.2,3.1 1.2,3.1 | obstacles 1 | catches 8" },
        { "Boss2", "-1.76,5.1:2-3 -0.88,5.1:2-3 0,5.1:2-3 0.88,5.1:2-3 1.76,5.1:2-3 | opponents 0,3.3! -1.3,2.2 | obstacles 2 | bombs -1.2,1.6@7-12" },
        { "Boss3", "-1.76,5.1:2-3 -0.88,5.1:2-3 0,5.1:2-3 0.88,5.1:2-3 1.76,5.1:2-3 -0.8,4.15:2-3 0.8,4.15:2-3 | opponents 0,3.2! -1.5,2.3 1.5,2.3 | bombs 0,1.2@0-0" },
    };

    /// <summary>
    /// The whole text must match, so a change to the data of a listed formation needs the same
    /// change in its table.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownOpponentLayouts))]
    public void Opponent_formations_are_built_as_laid_out(string name, string expected)
    {
        _ = new HeadlessHost();
        var formation = FormationTemplates.BuildOpponent(name)!;
        Assert.Equal(expected, Describe(formation.transform, formation.blockFormation!));
    }

    public static TheoryData<string, string> KnownPlayerLayouts => new()
    {
        { "Default", "-1.65,5.1:2-2 -0.55,5.1:2-2 0.55,5.1:2-2 1.65,5.1:2-2 | opponents " },
        { "Small", "-1.2,5.1:2-3 0,5.1:2-3 1.2,5.1:2-3 | opponents " },
        { "Wide", "-1.76,5.1:1-2 -0.88,5.1:1-2 0,5.1:1-2 0.88,5.1:1-2 1.76,5.1:1-2 | opponents " },
        // A name the data does not have plays as the default formation.
        { "Nobody", "-1.65,5.1:2-2 -0.55,5.1:2-2 0.55,5.1:2-2 1.65,5.1:2-2 | opponents " },
    };

    [Theory]
    [MemberData(nameof(KnownPlayerLayouts))]
    public void Player_formations_are_built_as_laid_out(string name, string expected)
    {
        _ = new HeadlessHost();
        var formation = FormationTemplates.BuildPlayer(name)!;
        Assert.Equal(expected, Describe(formation.transform, formation));
    }
}
