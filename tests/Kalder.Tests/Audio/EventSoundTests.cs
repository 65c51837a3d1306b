/*
 * Triggers a bomb blast and the breaking of a player's block by hand in a started match, then
 * looks for their group names in Audio.heard.
 */
using System.Numerics;
using Play = Kalder.Tests.Match.Match;

namespace Kalder.Tests.Sound;

/// <summary>Sounds of events a few levels of the bot may not bring: each is heard when its event happens.</summary>
public class EventSoundTests
{
    [Fact]
    public void A_bomb_blast_and_a_broken_block_of_the_player_are_heard()
    {
        using var scene = Play.Start("Boss1", intelligence: -1);
        Audio.enabled = true;
        var bomb = EngineObject.Instantiate(The.resources!.prefabs.bomb!, new Vector3(0f, 0f, 2.5f), Quaternion.Identity, scene.world.transform);
        bomb.SetActive(true);
        scene.host.Step();
        // Cleared after the bomb's first step, so that only what Activate causes is counted.
        Audio.heard.Clear();
        bomb.GetComponent<Bomb>()!.Activate(The.player);
        Assert.Contains(SoundNames.BOMB_EXPLOSION, Audio.heard);

        var block = scene.world.playerBlockFormation!.leftOverBlocks[0];
        Audio.heard.Clear();
        // One hit need not break a block, so it is struck again every 0.12 s until its broken flag
        // is set.
        while (!block.broken)
        {
            block.Hit(block.transform.position + new Vector3(0f, 0f, 1f));
            scene.host.StepSeconds(0.12f);
        }
        Assert.Contains(SoundNames.BLOCK_PLAYER_DESTROY, Audio.heard);
    }
}
