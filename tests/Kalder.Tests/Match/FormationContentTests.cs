using Kalder.Engine;

namespace Kalder.Tests.Match;

public class FormationContentTests
{
    public static IEnumerable<object[]> OpponentFormations() => FormationTemplates.OPPONENT_FORMATIONS.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(OpponentFormations))]
    public void Opponents_stay_where_a_held_disc_rests_in_front_of_their_back_row(string name)
    {
        _ = new HeadlessHost();
        var formation = FormationTemplates.BuildOpponent(name)!;
        var blocks = formation.blockFormation!.GetComponentsInChildren<Block>(true);
        var opponents = formation.GetComponentsInChildren<Opponent>(true);
        if (blocks.Length == 0 || opponents.Length == 0) return;
        float blockFront = blocks.Max(b => b.transform.localPosition.Z) - BlockTemplates.PIECE_WIDTH / 2f;
        foreach (var opponent in opponents)
        {
            var zone = opponent.pathZone;
            Assert.NotNull(zone);
            Assert.True(zone!.transform.localPosition.Z - zone.transform.localScale.Z / 2f > 0f, $"{name}: the zone reaches the player's half");
            float back = zone!.transform.localPosition.Z + zone.transform.localScale.Z / 2f;
            Assert.True(back + Puck.HOLD_OFFSET + DiscTemplates.COLLIDER_RADIUS <= blockFront,
                $"{name}: a disc held at the back of the zone ({back}) would rest behind the back row (front {blockFront})");
        }
    }
}
