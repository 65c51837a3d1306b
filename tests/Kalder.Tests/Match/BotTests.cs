using Kalder.Engine;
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
}
