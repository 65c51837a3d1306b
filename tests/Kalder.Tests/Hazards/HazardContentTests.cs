
/*
 * Checks hazard data from text to built objects. Small JSON fragments go through Read into the
 * formation parser, which either yields typed values with defaults filled in or leaves the stage
 * out and logs why. The last test takes the shipped data instead, builds each stage that has
 * hazards, and compares the objects with the layout. The log in Debug.recent is shared, so Read
 * empties it before each parse.
 */
namespace Kalder.Tests.Hazards;

/// <summary>The hazard members of a stage formation in data/formations.json: read, built, and refused with a reason.</summary>
public class HazardContentTests
{
    private static FormationData Read(string hazards)
    {
        Debug.recent.Clear();
        // Single quotes become double ones, so fragments can be written without escapes but must
        // not contain an apostrophe. The block row is valid, which leaves the hazards to decide
        // whether the stage is accepted.
        var text = ("{'opponents': {'Stage': {'blocks': [{'count': 2, 'spacing': 1, 'health': [1, 1]}], " + hazards + "}}}").Replace('\'', '"');
        return FormationData.TryParse(text, "test", out _)!;
    }

    [Fact]
    public void Portals_movers_and_stage_bombs_are_read_with_their_defaults()
    {
        var data = Read("""
            'portals': [{'oneWay': true, 'entries': [{'x': 0, 'z': 1}], 'exits': [{'x': 1, 'z': 2, 'yaw': 30, 'spin': 2, 'speed': 0.5, 'path': [{'x': 1, 'z': 2}, {'x': -1, 'z': 2}]}]}],
            'movers': [{'x': 0, 'z': 1.5, 'width': 1.2, 'path': [{'x': -1, 'z': 1.5, 'wait': 0.5}, {'x': 1, 'z': 1.5, 'speed': 2}], 'spin': [90, 1, 2]}],
            'stageBombs': [{'x': 1, 'z': 3}]
            """);
        var f = data.opponents["Stage"];
        var set = Assert.Single(f.portals);
        Assert.True(set.oneWay);
        // A list inside a record is equal only to itself, so the expected value borrows the parsed
        // path. The other values are the defaults for what the text leaves out.
        Assert.Equal(new FormationData.PortalSpot(0f, 1f, 0f, new(), 1f, 0f) with { path = set.entries[0].path }, set.entries[0]);
        Assert.Equal((30f, 2f, 0.5f, 2), (set.exits[0].yaw, set.exits[0].spin, set.exits[0].speed, set.exits[0].path.Count));
        var mover = Assert.Single(f.movers);
        // The first stop gives no speed and gets 1; the second gives no wait and gets 0.
        Assert.Equal(new FormationData.MoverStop(-1f, 1.5f, 0.5f, 1f), mover.path[0]);
        Assert.Equal(new FormationData.MoverStop(1f, 1.5f, 0f, 2f), mover.path[1]);
        // The three numbers of "spin" are taken by position: speed, pause, time. A list of two is
        // refused, as a row of the next test shows.
        Assert.Equal((90f, 1f, 2f), (mover.spinSpeed, mover.spinPause, mover.spinTime));
        Assert.Equal(new FormationData.StageBomb(1f, 3f), Assert.Single(f.stageBombs));
        Assert.DoesNotContain(Debug.recent, l => l.level != LogLevel.Info);
    }

    [Theory]
    [InlineData("'portals': [{'entries': [{'x': 0, 'z': 1}], 'exits': []}]", "at least one entry and one exit")]
    [InlineData("'portals': [{'entries': [{'x': 0, 'z': 1}]}]", "\"exits\" is missing")]
    [InlineData("'portals': [{'entries': [{'x': 0, 'z': 1, 'spin': -1}], 'exits': [{'x': 0, 'z': 2}]}]", "\"spin\"")]
    [InlineData("'movers': [{'x': 0, 'z': 1, 'width': 1, 'spin': [90, 1]}]", "\"spin\"")]
    [InlineData("'movers': [{'x': 0, 'z': 1}]", "\"width\" is missing")]
    [InlineData("'stageBombs': [{'x': 0, 'z': 40}]", "\"z\"")]
    [InlineData("'stageBombs': {'x': 0, 'z': 1}", "not a list")]
    public void A_broken_hazard_skips_its_formation_with_the_reason(string hazards, string reason)
    {
        var data = Read(hazards);
        // One bad hazard drops the whole stage, while the parse still returns its data. The reason
        // is found in the log, in the same warning that names the stage.
        Assert.False(data.opponents.ContainsKey("Stage"));
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("\"Stage\" skipped") && l.message.Contains(reason));
    }

    /// <summary>Every shipped stage with hazards builds them, each portal set with both kinds and every portal tied to its set.</summary>
    [Fact]
    public void The_shipped_hazard_stages_build_their_portals_movers_and_bombs()
    {
        var data = FormationData.LoadShipped();
        var withHazards = data.opponents.Where(e => e.Value.portals.Count + e.Value.movers.Count + e.Value.stageBombs.Count > 0).ToList();
        // Keeps the loop from passing on an empty list.
        Assert.True(withHazards.Count >= 3, "too few hazard stages shipped");
        foreach (var (name, layout) in withHazards)
        {
            var formation = FormationTemplates.BuildOpponent(name)!;
            // Inactive objects are included, so a hazard that starts switched off is still
            // counted.
            var sets = formation.GetComponentsInChildren<PortalController>(true);
            Assert.Equal(layout.portals.Count, sets.Length);
            foreach (var set in sets) Assert.True(set.FindPortals(PortalType.Entry).Count > 0 && set.FindPortals(PortalType.Exit).Count > 0, $"{name}: a set without both kinds");
            Assert.Equal(layout.movers.Count, formation.GetComponentsInChildren<ItemMovement>(true).Length);
            Assert.Equal(layout.stageBombs.Count, formation.GetComponentsInChildren<Bomb>(true).Length);
            foreach (var portal in formation.GetComponentsInChildren<Portal>(true))
            {
                var p = portal.transform.position;
                // The centre must be more than a portal's radius from the side walls, so its rim
                // stays clear of them, and more than 1 from the end walls.
                Assert.True(MathF.Abs(p.X) < ArenaTemplates.HALF_WIDTH - HazardTemplates.PORTAL_RADIUS && MathF.Abs(p.Z) < ArenaTemplates.HALF_DEPTH - 1f, $"{name}: a portal at {p} is too close to a wall");
            }
        }
    }
}
