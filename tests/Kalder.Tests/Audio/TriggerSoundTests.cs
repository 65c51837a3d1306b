/*
 * Drives a whole scene through its screens and a pawn's steps, and checks which sounds that asks
 * for. Two records are read: Audio.heard for whether a name was asked for, and AudioSystem.history
 * where the number of plays or their volume matters. The constructor empties both, and the tests
 * empty them again where earlier sounds would blur the result. Stepping scene.host gives screens
 * time to open and swipes time to finish before the records are read.
 */
using System.Numerics;
using Kalder.Tests.Match;
using static Kalder.Core.World;

namespace Kalder.Tests.Sound;

/// <summary>The groups a player hears away from the bot's path: trying a disc on, a card popping open, an environment to come, the steps.</summary>
public sealed class TriggerSoundTests : IDisposable
{
    private readonly WorldScene scene;

    public TriggerSoundTests()
    {
        scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        Audio.enabled = true;
        // Emptied after the scene is built, so sounds from its construction do not count in a
        // test.
        Audio.heard.Clear();
        AudioSystem.ClearHistory();
    }

    public void Dispose() => scene.Dispose();

    private static ShopScreen Shop => MenuScreen.FindMenuScreen<ShopScreen>()!;

    /// <summary>
    /// Counts plays and not mere presence, so a sound played twice fails a test that expects 1. A
    /// clip name may go on after the prefix.
    /// </summary>
    private static int Starts(string clipPrefix) => AudioSystem.history.Count(p => p.clip.StartsWith(clipPrefix, StringComparison.Ordinal));

    [Fact]
    public void Trying_another_disc_on_switches_the_disc_with_its_sound_and_the_shown_one_does_not()
    {
        scene.logic.CurrentGameState = GameLogic.GameState.Shop;
        scene.host.StepSeconds(1f);
        var tab = Shop.shopTabs.First(t => t.categoryType == ShopScreen.CategoryType.Pucks);
        Shop.SetCategory(ShopScreen.CategoryType.Pucks);
        scene.host.StepSeconds(0.5f);
        Audio.heard.Clear();
        var shown = tab.generatedItems.First(i => i.IsItemCurrentlyEquipped());
        shown.Select(false);
        Assert.DoesNotContain(SoundNames.PUCK_SWITCH, Audio.heard);
        // PUCK_SWITCH was not in the list up to here, so it can only come from this selection.
        tab.generatedItems.First(i => !i.IsItemCurrentlyEquipped()).Select(false);
        Assert.Contains(SoundNames.PUCK_SWITCH, Audio.heard);
        Assert.Contains(SoundNames.SHOP_SELECT, Audio.heard);

        // a disc too dear says so; an owned one is equipped with its sound
        var dear = tab.generatedItems.First(i => !i.IsItemUnlocked() && !i.skin!.settings.isDaily && i.skin.settings.price > 0);
        // Adding the negated balance leaves nothing, 350 coins and then -350, so any price above
        // zero is too dear.
        Var.saveData.currency.AddCoins(-Var.saveData.currency.GetCoins());
        Audio.heard.Clear();
        Assert.False(dear.BuyButton());
        Assert.Contains(SoundNames.SHOP_NOT_ENOUGH_COINS, Audio.heard);
        Audio.heard.Clear();
        shown.EquipButton();
        Assert.Contains(SoundNames.SHOP_EQUIP, Audio.heard);
    }

    [Fact]
    public void The_cards_over_the_game_pop_open_and_closed_with_the_interfaces_sounds()
    {
        var options = MenuScreen.FindMenuScreen<OptionsScreen>()!;
        options.Open(true, true);
        scene.host.StepSeconds(0.5f);
        Assert.Equal(1, Starts(SoundNames.OPEN_SOUND));
        options.Back(true);
        scene.host.StepSeconds(0.5f);
        // The history still reaches back to before the opening, so a close sound played then would
        // make this 2.
        Assert.Equal(1, Starts(SoundNames.CLOSE_SOUND));
        // a screen of its own keeps its own sounds: the shop has none of these
        Assert.Null(Shop.openSound);
    }

    [Fact]
    public void Moving_to_an_environment_still_to_come_says_so()
    {
        Var.saveData.levelPack.overallLevel = 0;
        Var.saveData.canShowNewArenaEnvironment = false;
        Var.saveData.showedPreviewForEnvironments = true;
        scene.Load();
        scene.host.StepSeconds(0.5f);
        MenuScreen.GetMenuScreen<MainMenu>().ArenaEnvironmentButton();
        scene.host.StepSeconds(0.5f);
        var screen = MenuScreen.GetMenuScreen<ArenaEnvironmentScreen>();
        Audio.heard.Clear();
        screen.SwipeToSpecific((int)EnvironmentType.Desert, true);
        // The swipe is over once input is accepted again; the limit of 120 turns an endless swipe
        // into a failed assertion.
        Assert.True(scene.host.StepUntil(() => screen.acceptInput, 120));
        Assert.Contains(SoundNames.COMING_SOON_TEXT, Audio.heard);
        Audio.heard.Clear();
        screen.SwipeToSpecific((int)EnvironmentType.Basic, true);
        Assert.True(scene.host.StepUntil(() => screen.acceptInput, 120));
        Assert.DoesNotContain(SoundNames.COMING_SOON_TEXT, Audio.heard);
    }

    // ground covered between foot falls -> heard steps of 6 falls, and how loud the last one was
    [Theory]
    [InlineData(0f, 1, 1f)]
    [InlineData(0.2f, 2, PawnAnimator.QUIET_STEP)]
    [InlineData(0.3f, 3, 0.5f)]
    [InlineData(0.6f, 6, 1f)]
    public void Footsteps_follow_the_ground_a_pawn_covers(float perFall, int heard, float lastVolume)
    {
        var pawn = The.player!;
        var feet = pawn.skin!.pawnAnimator!;
        var start = pawn.transform.position;
        AudioSystem.ClearHistory();
        for (int i = 0; i < 6; i++)
        {
            // Each place is measured from start, so with 0.3 the falls lie at 0, 0.3, 0.6 and on
            // to 1.5. Three heard ones fit steps at 0, 0.6 and 1.2: short falls add up until
            // enough ground is covered.
            pawn.transform.position = start + new Vector3(perFall * i, 0f, 0f);
            feet.Footstep();
            // a foot fall every 0.15 s: a run
            scene.host.StepSeconds(0.15f);
        }
        var steps = AudioSystem.history.Where(p => p.clip.StartsWith(SoundNames.FOOTSTEP, StringComparison.Ordinal)).ToList();
        Assert.Equal(heard, steps.Count);
        // The first step is the yardstick for the last, so the expected volume is a share of it:
        // 0.3 per fall is 2 units a second and ends at half.
        float full = steps[0].volume;
        Assert.InRange(steps[^1].volume / full, lastVolume - 0.02f, lastVolume + 0.02f);
    }
}
