using Xunit.Abstractions;

namespace Kalder.Tests.Match;

/// <summary>The aiming bot through the first levels of the shipped catalogue, headless, with bombs off.</summary>
public class BotTests(ITestOutputHelper output)
{
    [Theory]
    // seed, levels played, levels won at least. Over seeds 1 to 8 the first two tutorials were always won at the
    // first attempt; the floors sit one below what these seeds win today (6 of 6, 9 of 12).
    [InlineData(1, 6, 5)]
    [InlineData(3, 12, 8)]
    public void The_bot_wins_the_first_levels_and_every_level_is_decided_with_the_disc_in_the_arena(int seed, int levels, int minimumWon)
    {
        using var scene = new WorldScene();
        var log = new StringWriter();
        var report = BotRunner.Play(levels, seed, log, new BotRunner.Options());
        string text = log.ToString();
        output.WriteLine(text);

        Assert.Equal(0, report.exitCode);
        Assert.Equal(Enumerable.Range(1, levels), report.levels.Select(l => l.level));
        foreach (var l in report.levels)
        {
            string which = $"level {l.level} ({l.content})";
            Assert.True(l.decided, $"{which} stalled: neither won nor lost after {l.seconds:F0} s");
            Assert.True(l.throws > 0, $"{which} was decided without a throw by the player");
            Assert.True(l.escapes == 0, $"{which}: a disc left the arena {l.escapes} times");
            Assert.True(l.sentBack == 0, $"{which}: a disc was sent back from a wall {l.sentBack} times");
            // the printed line is what the command line reports
            Assert.Contains($"level {l.level,3}: {(l.won ? "won " : "lost")}  stages {l.stages}  throws {l.throws,3}", text);
        }

        Assert.True(report.levels[0].won && report.levels[1].won, "a tutorial of the first two was lost");
        int won = report.levels.Count(l => l.won);
        Assert.True(won >= minimumWon, $"won {won} of {levels}, fewer than {minimumWon}");
        Assert.Contains($"summary: {won} won, {levels - won} lost", text);
        // the benchmark reads the run's collections from the summary
        Assert.Matches(Kalder.Bench.Harness.HEADLESS_GC, text);
        // the records counted every throw the levels report, and the bot looked at them from the third level's menu on
        var records = PlayerRecords.Current;
        Assert.Equal(report.levels.Sum(l => l.throws), records.throws);
        Assert.Equal((won, levels - won), ((int)records.levelsWon.Values.Sum(), (int)records.levelsLost.Values.Sum()));
        Assert.Contains($"records: {records.throws} throws, {records.hits} hits", text);
        Assert.True(BotScreenPresser.recordsVisits >= 1, "the bot never looked at its records");
        // each win moves the player one level on, and only a win does
        Assert.Equal(won, Var.saveData.levelPack.overallLevel);
        var catalogue = Var.catalogue.firstLevels.Concat(Var.catalogue.basicLevels).Select(l => l.name).ToList();
        int expected = 0;
        foreach (var l in report.levels)
        {
            Assert.Equal(catalogue[expected], l.content.Split(" in ")[0]);
            if (l.won) expected++;
        }
    }
}

/// <summary>The bot's shop visits, as the soak test relies on them to buy from every tab.</summary>
public class BotShopTests(ITestOutputHelper output)
{
    [Fact]
    public void With_coins_to_spare_the_bot_buys_on_a_new_tab_each_visit()
    {
        using var scene = new WorldScene();
        Var.saveData.currency.AddCurrency(CurrencyUI.CurrencyType.Coins, 1_000_000);
        var log = new StringWriter();
        var report = BotRunner.Play(12, 3, log, new BotRunner.Options());
        output.WriteLine(log.ToString());

        Assert.Equal(0, report.exitCode);
        // the visits fall on the main menus of levels 5 and 10 (numbered from 1): discs first, then outfits
        Assert.Contains("purchases (Pucks 1, PlayerSkins 1)", log.ToString());
    }

    /// <summary>
    /// A card at the foot of the grid shows its model while its buy button lies below the window, where no tap reaches
    /// it. The bot drags the grid to bring the button up, buys the card and leaves, as a player would.
    /// </summary>
    [Fact]
    public void The_bot_drags_a_card_whose_button_lies_below_the_window_into_reach_then_buys_it_and_leaves()
    {
        using var scene = new WorldScene();
        var pack = Var.saveData.levelPack;
        pack.overallLevel = BotScreenPresser.SHOP_EVERY - 1;
        Var.saveData.levelPack = pack;
        scene.logic.CurrentGameState = GameLogic.GameState.Shop;
        scene.host.StepSeconds(1f);
        var shop = MenuScreen.FindMenuScreen<ShopScreen>()!;
        Assert.True(shop.open);

        ShopItem? target = null;
        foreach (var tab in shop.shopTabs)
        {
            shop.SetCategory(tab.categoryType);
            Assert.True(scene.host.StepUntil(() => !shop.itemsAppearing, 60 * 5));
            scene.host.Step();
            target = tab.generatedItems.FirstOrDefault(i => i.currentGraphicsType == ShopItem.GraphicsType.Buyable && i.modelShown
                && i.skin is { settings.isDaily: false, settings.price: > 0 } && i.buyButton is { gameObject.activeInHierarchy: true } b && !Reached(b));
            if (target != null) break;
        }
        Assert.NotNull(target);
        var settings = target.skin!.settings;

        // every other item at that price or less is owned, so this card is the only one the bot can pay for
        var save = Var.saveData;
        foreach (var tab in shop.shopTabs)
        {
            var owned = tab.categoryType switch
            {
                ShopScreen.CategoryType.Pucks => save.unlockedPucks,
                ShopScreen.CategoryType.PlayerSkins => save.unlockedOutfits,
                _ => save.unlockedTaunts,
            };
            foreach (var i in tab.generatedItems)
                if (i != target && i.skin is { settings.isDaily: false } skin && skin.settings.price <= settings.price && !owned.Contains(skin.name))
                    owned.Add(skin.name);
            tab.RefreshItems();
        }
        save.currency.AddCurrency(settings.currencyType, settings.price - save.currency.GetCurrency(settings.currencyType));
        shop.SetCategory(shop.shopTabButtons[0].category);
        Assert.True(scene.host.StepUntil(() => !shop.itemsAppearing, 60 * 5));

        scene.TapEndScreens();
        Assert.True(scene.host.StepUntil(() => !shop.open, 60 * 30), $"the bot never left the shop; {target.skin.name} owned: {target.IsItemUnlocked()}");
        Assert.True(target.IsItemUnlocked(), $"the bot left without buying {target.skin.name}");
        Assert.Equal(0, save.currency.GetCurrency(settings.currencyType));
        Assert.Equal(1, BotScreenPresser.purchases);
        output.WriteLine($"bought {target.skin.name} for {settings.price} {settings.currencyType}");
    }

    private static bool Reached(Button button)
    {
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)button.transform).GetWorldCorners(corners);
        var hit = Raycaster.RaycastAll(new System.Numerics.Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
        return hit != null && hit.transform.IsChildOf(button.transform);
    }
}

/// <summary>The bot's aim on a stage with an obstacle in front of the opponents' blocks.</summary>
public class BotAimTests(ITestOutputHelper output)
{
    /// <summary>
    /// The last block stands behind a wall stage's obstacle and no opponent is left to steer the aim by: thrown
    /// straight at the block, the disc only comes back off the obstacle, throw after throw. The bot banks it round
    /// the obstacle instead and clears the stage.
    /// </summary>
    [Theory]
    [InlineData("WallRight", 1.65f, 1.56f)]
    [InlineData("WallLeft", -1.65f, -1.56f)]
    public void The_bot_throws_round_an_obstacle_that_hides_the_last_block(string stage, float lastBlockX, float playerX)
    {
        using var scene = new WorldScene(WorldScene.Levels("", WorldScene.Level("Level1", "Default", stage)));
        scene.StartMatch();
        scene.FinishStageEntrance();
        Assert.Empty(The.opponents);
        var blocks = scene.Opponents;
        foreach (var block in blocks.leftOverBlocks.ToArray())
            if (MathF.Abs(block.transform.position.X - lastBlockX) > 0.1f) block.Break(block.transform.position, true);
        Assert.Single(blocks.leftOverBlocks);
        // the disc in hand straight in front of the hidden block
        var player = The.player!;
        var puck = The.puck!;
        player.body!.position = new System.Numerics.Vector3(playerX, 0f, -3.45f);
        scene.host.Step();
        puck.cought = false;
        Assert.True(player.CatchPuck(puck, true));
        scene.host.Step();
        var bot = player.gameObject.AddComponent<PlayerBot>();

        bool won = scene.host.StepUntil(() => scene.logic.CurrentGameState == GameLogic.GameState.LevelComplete, 60 * 60);
        output.WriteLine($"{bot.throwsMade} throws, state {scene.logic.CurrentGameState}");
        Assert.True(won, $"the block behind the obstacle still stands after {bot.throwsMade} throws in 60 s");
    }
}
