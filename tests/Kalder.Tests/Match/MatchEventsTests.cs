
/*
 * Exercises the match's typed event hub, first alone with private record events, then inside a
 * loaded game scene. The first three tests build their own MatchEvents and check handler order,
 * disposal and changes made while an event is being published. The last two take the hub from
 * GameContext.Current once a scene exists, and check that missions and UI react once to each event
 * and that reloads leave no old subscribers.
 */
namespace Kalder.Tests.Match;

public class MatchEventsTests
{
    private readonly record struct Ping(int n);
    private readonly record struct Pong(int n);

    [Fact]
    public void Handlers_run_once_each_in_the_order_they_subscribed_and_only_for_their_kind()
    {
        var events = new MatchEvents();
        var heard = new List<string>();
        using var a = events.On<Ping>(e => heard.Add($"a{e.n}"));
        using var b = events.On<Ping>(e => heard.Add($"b{e.n}"));
        using var c = events.On<Pong>(e => heard.Add($"c{e.n}"));
        events.Publish(new Ping(1));
        events.Publish(new Pong(2));
        Assert.Equal(new[] { "a1", "b1", "c2" }, heard);
    }

    [Fact]
    public void A_disposed_subscription_hears_nothing_more_and_disposing_it_again_is_harmless()
    {
        var events = new MatchEvents();
        int heard = 0;
        // Held without a using because the test disposes it by hand, twice. The other subscription
        // stays, so a final count of 1 shows that the second Dispose removed nobody else's
        // handler.
        var sub = events.On<Ping>(_ => heard++);
        using var other = events.On<Ping>(_ => { });
        events.Publish(new Ping(1));
        sub.Dispose();
        sub.Dispose();
        events.Publish(new Ping(2));
        Assert.Equal((1, 1), (heard, events.SubscriberCount));
    }

    [Fact]
    public void A_handler_that_unsubscribes_or_subscribes_while_an_event_runs_changes_the_next_event()
    {
        var events = new MatchEvents();
        var heard = new List<string>();
        IDisposable? late = null;
        IDisposable? once = null;
        // The variable is declared first so the handler can dispose its own subscription. During
        // Ping 1 it leaves and adds the late handler, yet after1 still runs and late1 is not
        // heard; Ping 2 then reaches only after and late.
        once = events.On<Ping>(e =>
        {
            heard.Add($"once{e.n}");
            once!.Dispose();
            late ??= events.On<Ping>(x => heard.Add($"late{x.n}"));
        });
        using var after = events.On<Ping>(e => heard.Add($"after{e.n}"));
        events.Publish(new Ping(1));
        events.Publish(new Ping(2));
        Assert.Equal(new[] { "once1", "after1", "after2", "late2" }, heard);
    }

    [Fact]
    public void A_block_hit_is_published_once_and_each_follower_hears_it_once()
    {
        using var scene = Match.Start("Row3", intelligence: -1);
        var puck = The.puck!;
        var events = GameContext.Current.matchEvents;
        var broken = new List<BlockBroken>();
        var earned = new List<CoinsEarned>();
        using var s1 = events.On<BlockBroken>(broken.Add);
        using var s2 = events.On<CoinsEarned>(earned.Add);
        // Sorted by X so that the indexes name the same blocks whatever order the formation lists
        // them in.
        var blocks = scene.Opponents.leftOverBlocks.OrderBy(b => b.transform.position.X).ToList();
        var missions = The.missionController!;
        int blocksBefore = missions.blocksDestroyed;

        Match.ThrowAt(blocks[1].transform.position);
        Assert.True(puck.CheckHit(blocks[0].GetComponentInChildren<Collider>()!));
        Assert.True(puck.CheckHit(blocks[2].GetComponentInChildren<Collider>()!));

        Assert.Equal(new[] { blocks[0], blocks[2] }, broken.Select(e => e.block));
        Assert.All(broken, e => Assert.Same(puck, e.disc));
        Assert.Equal(blocksBefore + 2, missions.blocksDestroyed);
        // the streak's second block pays, once, and the missions, the counter and its sound follow it once
        var pay = Assert.Single(earned);
        Assert.Equal(Pellora.gameConfig.fieldCoinValue, pay.amount);
        // Compared with the amount itself and not with a difference, so it relies on the mission's
        // coin count standing at zero before the hits.
        Assert.Equal(pay.amount, missions.coinsEarned);
        Assert.Equal(2, GameUI.current!.comboShown);

        puck.coinScoring.ResetStreak();
        Assert.Equal(0, GameUI.current!.comboShown);
    }

    [Fact]
    public void A_scene_reload_leaves_no_follower_of_the_old_scene_behind()
    {
        using var scene = new WorldScene();
        var events = GameContext.Current.matchEvents;
        int followers = events.SubscriberCount;
        Assert.True(followers > 0, "the scene follows the match");
        var oldMissions = The.missionController!;
        var oldCounter = GameUI.current!.currency!;
        string oldText = oldCounter.currencyText!.text;

        // Repeated loads make a leak add up: one follower left behind per load would raise the
        // count by three.
        for (int i = 0; i < 3; i++) scene.Load();

        Assert.Equal(followers, events.SubscriberCount);
        Assert.NotSame(oldMissions, The.missionController);
        int oldCount = oldMissions.counts.portalsPassed;
        // The event needs no real portal, as only the count is checked. The new controller starts
        // from zero and must reach 1, while the old one keeps its earlier count.
        events.Publish(new PortalPassed(null!));
        Assert.Equal((oldCount, 1), (oldMissions.counts.portalsPassed, The.missionController!.counts.portalsPassed));

        // the wallet's changes reach the new counter only
        GameContext.Current.wallet.Credit(CurrencyUI.CurrencyType.Coins, 12345);
        Assert.Equal(oldText, oldCounter.currencyText!.text);
        // The expected text is built from the wallet's shown balance, so the check does not depend
        // on what the wallet held before the credit.
        Assert.Equal(NumberText.WithSuffix(GameContext.Current.wallet.ShownCoins), GameUI.current!.currency!.currencyText!.text);
    }
}
