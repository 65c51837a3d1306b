/*
 * Loads a one-stage level from JSON, enters its match and checks each opponent's catch distance
 * and movement speed, with 0.5 set beforehand as the distance that a stage without its own must
 * keep.
 */
using System.Numerics;

namespace Kalder.Tests.Levels;

public class StageReachTests
{
    /// <summary>
    /// The extra members are spliced in right after a number, so they must start with a comma or be
    /// empty.
    /// </summary>
    private static string Level(string stageMembers) => Match.WorldScene.Levels("",
        ("{'name': 'Level1', 'playerFormation': 'Default', 'bossSkin': '', 'stages': [{'name': 'Row4', 'opponentIntelligence': 1" + stageMembers + "}]}").Replace('\'', '"'));

    /// <summary>A stage's catch distance and speed factor reach its opponents; without them the remote distance and the drawn speed hold.</summary>
    [Theory]
    [InlineData("", 0.5f, 1f)]
    [InlineData(", 'catchDistance': 0.2, 'opponentSpeed': 0.5", 0.2f, 0.5f)]
    [InlineData(", 'catchDistance': 0.8", 0.8f, 1f)]
    public void A_stage_gives_its_opponents_its_catch_distance_and_speed(string members, float catchDistance, float speedFactor)
    {
        using var scene = new Match.WorldScene(Level(members), c => c.enemyCatchDistance = 0.5f);
        scene.StartMatch();
        scene.FinishStageEntrance();
        Assert.Equal(2, The.opponents.Count);
        var puck = The.puck!;
        foreach (var o in The.opponents)
        {
            Assert.Equal(catchDistance, o.CatchDistance, 4);
            Assert.Equal(o.drawnMovementSpeed * speedFactor, o.movementSpeed, 3);
            // The disc is put 0.02 to either side of the limit, so 0.2 is probed at 0.18 and 0.22:
            // the catch test must use the distance, not just store it.
            puck.transform.position = o.transform.position + new Vector3(catchDistance - 0.02f, 0f, 0f);
            Assert.True(o.DiskInDistanceToCatch());
            puck.transform.position = o.transform.position + new Vector3(catchDistance + 0.02f, 0f, 0f);
            Assert.False(o.DiskInDistanceToCatch());
        }
    }
}
