using Kalder.Tests.Match;

namespace Kalder.Tests.Sound;

/// <summary>The bot plays real levels through the screens; the groups it hears are what a player hears.</summary>
public class PlayedGroupsTests
{
    // Heard in any few levels: the match, its end and the menus around it. The combo sound needs two blocks in one
    // throw, a bomb and a broken block of the player's may not come in a few levels either: their own tests are in
    // CoinFlightTests and EventSoundTests.
    private static readonly string[] everyRound =
    [
        SoundNames.THROW_PUCK, SoundNames.CATCH_PUCK, SoundNames.PUCK_WALL_HIT, SoundNames.BLOCK_OPPONENT_DESTROY,
        SoundNames.LAST_BLOCK_DESTROY, SoundNames.STAGE_COMPLETE, SoundNames.WIN_GAME,
        SoundNames.SCREEN_FADE_OPEN, SoundNames.SCREEN_FADE_CLOSE, SoundNames.CLICK, SoundNames.COIN_COUNT, SoundNames.FOOTSTEP,
        SoundNames.CHARGE_PUCK, SoundNames.COIN_EXPLOSION, SoundNames.LUCKY_BOX_LAND,
        SoundNames.LIGHTNING, SoundNames.BLOCKS_APPEAR,
    ];

    [Fact]
    public void A_round_of_levels_plays_the_match_and_menu_groups()
    {
        using var scene = new WorldScene();
        Audio.enabled = true;
        Audio.heard.Clear();
        var report = BotRunner.Play(6, 1, new StringWriter(), new BotRunner.Options());
        Assert.Equal(0, report.exitCode);
        var missing = everyRound.Where(g => !Audio.heard.Contains(g)).ToList();
        Assert.True(missing.Count == 0, "not heard: " + string.Join(", ", missing) + "; heard: " + string.Join(", ", Audio.heard.Order()));
        Assert.All(Audio.heard, g => Assert.Contains(g, SoundNames.all));
    }
}
