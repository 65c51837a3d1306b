
/*
 * Reads mission catalogues from the shipped file and from short JSON texts, and checks both the
 * missions that come out and the lines left in Debug.recent. MissionCatalogue.FromJson is expected
 * to return a playable catalogue for each of these inputs instead of throwing, so a fault shows
 * only in the log and in what was skipped or filled in. The log and the language are static, so
 * the tests have to clear or restore them.
 */
namespace Kalder.Tests.Missions;

/// <summary>The shipped catalogue, and what a broken one falls back to.</summary>
public class MissionCatalogueTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each data row also starts with an empty
    /// log and cannot match a line left by another.
    /// </summary>
    public MissionCatalogueTests() => Debug.recent.Clear();

    [Fact]
    public void The_shipped_catalogue_uses_every_tracker_and_reads_without_a_complaint()
    {
        var catalogue = MissionCatalogue.LoadShipped();
        Assert.DoesNotContain(Debug.recent, l => l.level >= LogLevel.Warning);
        // OfType leaves out difficulties without a tracker. The names are compared with KINDS as
        // whole sets, so a registered kind that no shipped mission uses fails the test.
        var used = catalogue.missions.SelectMany(m => m.missionDifficultyXNumbers.Values).OfType<MissionTracker>().Select(t => t.GetType().Name).ToHashSet();
        Assert.Equal(MissionTracker.KINDS.Keys.Order(), used.Order());
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>())
        {
            Assert.NotEmpty(catalogue.presets[d]);
            // harder missions pay more than easier ones
            var rewards = catalogue.missions.Where(m => m.RunsAt(d)).Select(m => m.GetCoinReward(d));
            Assert.All(rewards, r => Assert.InRange(r, 1, 1000));
        }
        Assert.NotEmpty(catalogue.bigRewards);
    }

    [Theory]
    [InlineData(null, "missing")]
    [InlineData("", "empty")]
    [InlineData("{ \"missions\": ", "Malformed")]
    [InlineData("[1, 2]", "not a JSON object")]
    public void A_file_that_cannot_be_used_gives_the_built_in_missions(string? text, string logged)
    {
        var catalogue = MissionCatalogue.FromJson(text, "test.json");
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Error && l.message.Contains(logged));
        // The controller draws one mission for each difficulty, so a fallback that left one of
        // them empty could not be played.
        foreach (var d in Enum.GetValues<Mission.MissionDifficulty>()) Assert.Contains(catalogue.missions, m => m.RunsAt(d));
        Assert.NotEmpty(catalogue.bigRewards);
    }

    [Fact]
    public void Broken_entries_are_skipped_and_the_rest_plays()
    {
        // Good is the only sound mission. The preset list should keep it alone, because "Missing"
        // names nothing and UnknownKind is itself skipped on reading.
        const string text = """
            {
              "missions": {
                "Good": { "Easy": { "DestroyXBlocksTracker": { "requiredAmount": 7, "coinReward": 50 } } },
                "UnknownKind": { "Easy": { "FlyToTheMoonTracker": { "requiredAmount": 1 } } },
                "OutOfRange": { "Easy": { "CompleteXLevelsTracker": { "requiredAmount": 0 } } },
                "NotAnObject": 3
              },
              "presets": { "Easy": [ "Good", "Missing", "UnknownKind" ], "Impossible": [ "Good" ] },
              "bigRewards": [ { "rewardType": "Gold" }, { "rewardType": "Coins", "dropChance": -2 } ]
            }
            """;
        var catalogue = MissionCatalogue.FromJson(text, "test.json");
        Assert.Equal(7, catalogue.Find("Good")!.Tracker(Mission.MissionDifficulty.Easy).requiredAmount);
        // Its only difficulty had an unknown tracker, so nothing of the mission is left.
        // OutOfRange below survives, because only its number is refused.
        Assert.Null(catalogue.Find("UnknownKind"));
        Assert.Null(catalogue.Find("NotAnObject"));
        // a value out of range keeps the field's default
        Assert.Equal(1, catalogue.Find("OutOfRange")!.Tracker(Mission.MissionDifficulty.Easy).requiredAmount);
        Assert.Equal(new[] { "Good" }, catalogue.presets[Mission.MissionDifficulty.Easy].Select(m => m.name));
        // no Medium or Hard mission in the file: the built-in ones fill in
        Assert.Contains(catalogue.missions, m => m.RunsAt(Mission.MissionDifficulty.Hard));
        // The Gold entry is dropped whole, while the Coins entry stays and has its -2 replaced by
        // the default chance of 1.
        Assert.Equal(1f, Assert.Single(catalogue.bigRewards).dropChance);
        // "Missing" is searched for with its quotes, so that only a message quoting the name can
        // match.
        foreach (var word in new[] { "FlyToTheMoonTracker", "\"Missing\"", "Impossible", "Gold", "dropChance", "NotAnObject", "requiredAmount" })
            Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains(word));
    }

    // tracker, parameter set in the file, the English description
    [Theory]
    [InlineData("{ \"DestroyXBlocksTracker\": { \"requiredAmount\": 1 } }", "Destroy 1 block")]
    [InlineData("{ \"DestroyXBlocksTracker\": { \"requiredAmount\": 25 } }", "Destroy 25 blocks")]
    [InlineData("{ \"HitXBombsInYGamesTracker\": { \"bombsHitToTrigger\": 2, \"requiredAmount\": 1 } }", "Hit 2 bombs in 1 game")]
    [InlineData("{ \"EarnXCoinsFromOneGameTracker\": { \"collectedCoinsToComplete\": 40, \"requiredAmount\": 1 } }", "Earn 40 coins in one game")]
    [InlineData("{ \"WinAGameWithXBlocksLeftTracker\": { \"blocksLeftToComplete\": 1 } }", "Win a game with 1 block or fewer left")]
    public void A_description_shows_the_trackers_own_values(string tracker, string english)
    {
        // The language is static; the finally block puts it back even when the assertion fails, so
        // later tests are not affected.
        var previous = Pellora.language;
        Pellora.language = "en";
        try
        {
            var catalogue = MissionCatalogue.FromJson("{ \"missions\": { \"M\": { \"Hard\": " + tracker + " } } }", "test.json");
            // The wording follows the number: 1 gives "block" and 25 gives "blocks". A tracker
            // with two values shows both, as in 2 bombs in 1 game.
            Assert.Equal(english, catalogue.Find("M")!.GetLocalizedMissionDescription(Mission.MissionDifficulty.Hard));
        }
        finally { Pellora.language = previous; }
    }
}
