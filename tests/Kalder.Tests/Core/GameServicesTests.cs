/*
 * Checks that components, events and coins reach the game they belong to while two games live on
 * one thread. TwoGames creates both, and its Build method makes the chosen host's core current
 * before it adds a component there. The tests then act on one game and look at both, so that a
 * mix-up shows on either side. Which game is current is shared state that Build and MakeCurrent
 * change, so the order of those calls matters.
 */
using System.Numerics;
using Kalder.Tests.Save;

namespace Kalder.Tests.Core;

/// <summary>
/// A scene's objects take their services from the game whose core runs the scene, whichever game is current on the
/// thread when they are made.
/// </summary>
public sealed class GameServicesTests
{
    /// <summary>Two games on one thread, each with its own data folder and headless core; the second is current.</summary>
    private sealed class TwoGames : IDisposable
    {
        public readonly SaveTestFolder firstFolder, secondFolder;
        public readonly KalderApp first, second;
        public readonly HeadlessHost firstHost, secondHost;

        /// <summary>
        /// The second game must be created last, because the newest one is current and the tests
        /// rely on that.
        /// </summary>
        public TwoGames()
        {
            firstFolder = new SaveTestFolder();
            first = new KalderApp(firstFolder.game);
            firstHost = first.Headless();
            secondFolder = new SaveTestFolder();
            second = new KalderApp(secondFolder.game);
            secondHost = second.Headless();
        }

        /// <summary>An object built on <paramref name="host"/>'s core.</summary>
        public static T Build<T>(HeadlessHost host) where T : Component, new()
        {
            // Must come before the GameObject is created, since a new object joins the current
            // core. Nothing switches back, so this host's core stays current after the call.
            host.core.MakeCurrent();
            return new GameObject(typeof(T).Name).AddComponent<T>();
        }

        public void Dispose()
        {
            // Reverse order of creation, with each app disposed before the folder it works in.
            second.Dispose();
            secondFolder.Dispose();
            first.Dispose();
            firstFolder.Dispose();
        }
    }

    [Fact]
    public void An_event_of_one_game_is_heard_by_its_own_missions_only()
    {
        using var games = new TwoGames();
        // The starting point matters: the first game's missions are built below although the
        // second game is current.
        Assert.Same(games.second.context, GameContext.Current);
        var firstMissions = TwoGames.Build<MissionController>(games.firstHost);
        var secondMissions = TwoGames.Build<MissionController>(games.secondHost);

        Assert.Same(firstMissions, games.first.context.scene.missionController);
        Assert.Same(secondMissions, games.second.context.scene.missionController);

        // The second game's core is current by now, so only the bus that is published to can lead
        // the event to the first game's missions.
        games.first.context.matchEvents.Publish(new StageStarted(null!, 3));
        Assert.Equal([3], firstMissions.counts.opponentsInThisLevel);
        Assert.Empty(secondMissions.counts.opponentsInThisLevel);

        games.second.context.matchEvents.Publish(new LevelWon());
        Assert.Equal((false, true), (firstMissions.counts.gameWon, secondMissions.counts.gameWon));
    }

    [Fact]
    public void Each_object_gets_the_services_of_its_own_core_and_a_template_those_of_the_current_game()
    {
        using var games = new TwoGames();
        var onFirst = TwoGames.Build<BlobShadow>(games.firstHost);
        var onSecond = TwoGames.Build<BlobShadow>(games.secondHost);
        // A template belongs to no core, so it falls back on the current game, which is the second
        // after the last Build.
        var template = GameObject.CreateTemplate("Template").AddComponent<BlobShadow>();

        Assert.Same(games.first.context.services, onFirst.services);
        Assert.Same(games.second.context.services, onSecond.services);
        Assert.Same(games.second.context.services, template.services);
    }

    [Fact]
    public void Coins_paid_without_a_world_go_to_the_wallet_of_the_game_that_paid_them()
    {
        using var games = new TwoGames();
        games.firstHost.core.MakeCurrent();

        // No scene has been loaded, so there is nowhere for a coin to fly: Launch returns null and
        // the 7 goes straight to the pending amount of the wallet behind the services passed in.
        Assert.Null(CoinPool.Launch(games.first.context.services, Vector3.Zero, Vector3.Zero, 7));

        Assert.Equal(7, games.first.context.wallet.pending);
        Assert.Equal(0, games.second.context.wallet.pending);
    }
}
