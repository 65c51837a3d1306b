using System.Globalization;
using Kalder.Tests.Save;

namespace Kalder.Tests.Levels;

public class CatalogueTests : IDisposable
{
    private readonly KalderApp game = new();
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-levels").FullName;

    public CatalogueTests() => Debug.recent.Clear();

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(dir, true);
    }

    private static KalderInitializer Initializer(params PawnSkin[] skins) => new()
    {
        levelCollection = new LevelCollection { levels = { new LevelData { name = "level5" }, new LevelData { name = "Level1" } } },
        pawnSkins = skins.ToList(),
    };

    private static string Level(string name, string stages, string extra = "'playerFormation': 'Default', 'bossSkin': ''") =>
        $"{{'name': '{name}', 'stages': {stages}, {extra}}}";

    private static string Levels(string basicLevels) => $"{{'levels': {{'firstLevels': [], 'basicLevels': {basicLevels}}}}}".Replace('\'', '"');

    private static string Describe(IEnumerable<LevelData> levels) => string.Join(";", levels.Select(l =>
        l.name + "=" + string.Join(",", l.stages.Select(s => $"{s.opponentFormationPath}/{(int)s.intelligence}")) + "@" + l.playerFormation));

    private static string Build(string levelJson, out KalderInitializer initializer)
    {
        initializer = Initializer();
        return Describe(initializer.BuildCatalogue(new KalderInitializer.DataList(levelJson, "{\"environmentBlueprints\": []}")).basicLevels);
    }

    public static TheoryData<string, string, string?> LevelCases => new()
    {
        { Levels($"[{Level("Level 5", "[{'name': 'Row3', 'opponentIntelligence': 2}]")}]"), "level5=Row3/2@Default", null },
        { Levels($"[{Level("LEVEL5", "[{'name': ' Row3 ', 'opponentIntelligence': 2}]")}]"), "level5=Row3/2@Default", null },
        { Levels($"[{Level("Nope", "[{'name': 'Row3', 'opponentIntelligence': 2}]")}]"), "", "names no level template" },
        { Levels($"[{Level("level5", "[{'name': 'Row3', 'opponentIntelligence': 1}, {'name': 'Row3', 'opponentIntelligence': 1}]")}]"), "level5=Row3/1,Row3/1@Default", null },
        { Levels($"[{Level("level5", "[{'name': 'Row3', 'opponentIntelligence': ' 3 '}]")}]"), "level5=Row3/3@Default", null },
        { Levels($"[{Level("level5", "[{'name': 'Row3', 'opponentIntelligence': 'abc'}]")}]"), "", "not an integer" },
        { Levels($"[{Level("level5", "[{'name': 'Row3', 'opponentIntelligence': ''}]")}]"), "", "not an integer" },
        { Levels($"[{Level("level5", "[{'name': 'Row3'}]")}]"), "", "opponentIntelligence" },
        { Levels($"[{Level("level5", "[{'name': 'Row3', 'opponentIntelligence': 9}]")}]"), "", "not an opponent intelligence" },
        { Levels($"[{Level("level5", "[]")}]"), "", "no stages" },
        { Levels($"[{Level("level5", "'Row3'")}]"), "", "stages" },
        { Levels($"[{Level("level5", "[{'name': 'Row3', 'opponentIntelligence': 2}]", "'bossSkin': ''")}]"), "", "playerFormation" },
        { Levels($"[{Level("level5", "[{'name': 'Row3', 'opponentIntelligence': 2}]", "'playerFormation': 'Wide'")}]"), "", "bossSkin" },
        { Levels($"[{Level("level5", "[{'name': 'Row3', 'opponentIntelligence': 2}]", "'playerFormation': ' Wide ', 'bossSkin': ''")}]"), "level5=Row3/2@Wide", null },
        // A broken entry does not stop the ones after it; order is the document's.
        { Levels($"[{Level("level5", "[]")}, 7, {Level("Level1", "[{'name': 'A', 'opponentIntelligence': 0}]")}, {Level("level5", "[{'name': 'B', 'opponentIntelligence': -1}]")}]"),
          "Level1=A/0@Default;level5=B/-1@Default", "where an entry object belongs" },
        { Levels($"{{'x': {Level("level5", "{'s1': {'name': 'A', 'opponentIntelligence': 4}, 's2': {'name': 'B', 'opponentIntelligence': 0}}")}}}"), "level5=A/4,B/0@Default", null },
        { Levels("'none'"), "", "not a list" },
        { "{'levels': {}}".Replace('\'', '"'), "", "basicLevels" },
        { "{\"levels\": ", "", "Malformed" },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Level_list_edge_cases(string json, string expected, string? warning)
    {
        Assert.Equal(expected, Build(json, out _));
        if (warning == null) Assert.DoesNotContain(Debug.recent, l => l.level != LogLevel.Info);
        else Assert.Contains(Debug.recent, l => l.level != LogLevel.Info && l.message.Contains(warning));
    }

    /// <summary>A stage's own catch distance and opponent speed: absent, read, or logged and left at the default.</summary>
    [Theory]
    [InlineData("", 0f, 1f, null)]
    [InlineData(", 'catchDistance': 0.25, 'opponentSpeed': 0.8", 0.25f, 0.8f, null)]
    [InlineData(", 'catchDistance': ' 0.3 ', 'opponentSpeed': '1.5'", 0.3f, 1.5f, null)]
    [InlineData(", 'catchDistance': 0.1, 'opponentSpeed': 3", 0.1f, 3f, null)]
    [InlineData(", 'catchDistance': 0.05", 0f, 1f, "\"catchDistance\" is \"0.05\"")]
    [InlineData(", 'catchDistance': 'near'", 0f, 1f, "\"catchDistance\" is \"near\"")]
    [InlineData(", 'catchDistance': -1", 0f, 1f, "\"catchDistance\" is \"-1\"")]
    [InlineData(", 'opponentSpeed': 0", 0f, 1f, "\"opponentSpeed\" is \"0\"")]
    [InlineData(", 'opponentSpeed': 1e9", 0f, 1f, "\"opponentSpeed\"")]
    [InlineData(", 'opponentSpeed': [1, 2]", 0f, 1f, "\"opponentSpeed\" is \"(not a single value)\"")]
    [InlineData(", 'opponentSpeed': null", 0f, 1f, "\"opponentSpeed\"")]
    public void A_stage_may_set_its_own_catch_distance_and_opponent_speed(string members, float catchDistance, float opponentSpeed, string? warning)
    {
        string json = Levels($"[{Level("level5", "[{'name': 'Row3', 'opponentIntelligence': 2" + members + "}]")}]");
        var level = Assert.Single(Initializer().BuildCatalogue(new KalderInitializer.DataList(json, "{\"environmentBlueprints\": []}")).basicLevels);
        var stage = Assert.Single(level.stages);
        Assert.Equal(catchDistance, stage.catchDistance, 4);
        Assert.Equal(opponentSpeed, stage.opponentSpeed, 4);
        if (warning == null) Assert.DoesNotContain(Debug.recent, l => l.level != LogLevel.Info);
        else Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains(warning) && l.message.Contains("using the default"));
    }

    [Fact]
    public void Copies_are_independent_of_the_template_and_read_the_boss_look()
    {
        var boss = new PawnSkin { name = "Big Boss" };
        var initializer = Initializer(new PawnSkin { name = "Other" }, boss);
        var catalogue = initializer.BuildCatalogue(new KalderInitializer.DataList(Levels(
            $"[{Level("level5", "[{'name': 'A', 'opponentIntelligence': 1}]", "'playerFormation': 'Default', 'bossSkin': 'BIG boss'")}," +
            $"{Level("level5", "[{'name': 'B', 'opponentIntelligence': 1}]", "'playerFormation': 'Default', 'bossSkin': 'Nobody'")}]"), null));
        var levels = catalogue.basicLevels;
        Assert.Same(boss, levels[0].bossSkin);
        Assert.Null(levels[1].bossSkin);
        Assert.NotSame(levels[0], levels[1]);
        Assert.Equal("", initializer.levelCollection!.levels[0].stages[0].opponentFormationPath);
    }

    public static TheoryData<string, string> EnvironmentCases => new()
    {
        { "[{'name': 'Arctic', 'lockedUntilLevel': 5, 'upgradeCost': [{'name': '100'}, {'name': 250}], 'adsPerUpgrade': [{'name': '2'}]}]", "5|100,250|2" },
        { "[{'name': 'Arctic', 'lockedUntilLevel': ' 7 ', 'upgradeCost': [], 'adsPerUpgrade': []}]", "7|none|none" },
        { "[{'name': 'Arctic', 'lockedUntilLevel': 1, 'upgradeCost': [], 'adsPerUpgrade': []}, {'name': 'arctic', 'lockedUntilLevel': 2, 'upgradeCost': [], 'adsPerUpgrade': []}]", "2|none|none" },
        { "[{'name': 'Arctic', 'lockedUntilLevel': 1, 'adsPerUpgrade': []}]", "unset" },
        { "[{'name': 'Arctic', 'lockedUntilLevel': 'soon', 'upgradeCost': [], 'adsPerUpgrade': []}]", "unset" },
        { "[{'name': 'Arctic', 'lockedUntilLevel': 1, 'upgradeCost': [{'name': 'x'}], 'adsPerUpgrade': []}]", "unset" },
        { "[{'name': 'Moon', 'lockedUntilLevel': 1, 'upgradeCost': [], 'adsPerUpgrade': []}]", "unset" },
    };

    [Theory]
    [MemberData(nameof(EnvironmentCases))]
    public void Environment_list_edge_cases(string entries, string arctic)
    {
        var initializer = Initializer();
        var blueprints = initializer.BuildCatalogue(new KalderInitializer.DataList(Levels("[]"), $"{{'environmentBlueprints': {entries}}}".Replace('\'', '"'))).environmentBlueprints;
        Assert.Equal(Enum.GetValues<World.EnvironmentType>(), blueprints.Keys.Order());
        Assert.Null(blueprints[World.EnvironmentType.Basic]);
        var s = blueprints[World.EnvironmentType.Arctic];
        string describe(List<int>? l) => l == null ? "none" : string.Join(",", l);
        Assert.Equal(arctic, s == null ? "unset" : $"{s.lockedUntilLevel}|{describe(s.upgradeCosts)}|{describe(s.adsPerUpgrade)}");
        if (arctic == "unset") Assert.Contains(Debug.recent, l => l.level != LogLevel.Info && l.message.Contains("Environment"));
    }

    [Fact]
    public void Numbers_read_the_same_under_any_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var initializer = Initializer();
            var catalogue = initializer.BuildCatalogue(new KalderInitializer.DataList(Levels("[]"),
                "{'environmentBlueprints': [{'name': 'Beach', 'lockedUntilLevel': -1, 'upgradeCost': [{'name': 1500}], 'adsPerUpgrade': []}]}".Replace('\'', '"')));
            var beach = catalogue.environmentBlueprints[World.EnvironmentType.Beach]!;
            Assert.Equal(-1, beach.lockedUntilLevel);
            Assert.Equal(new[] { 1500 }, beach.upgradeCosts!);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Shipped_catalogue_builds_every_level_and_environment()
    {
        using var folder = new SaveTestFolder();
        Pellora.gameConfig = PelloraGameConfig.Load(dir);
        KalderGame.CreateInitializer().InitializeGameAfterLoading();

        Assert.True(GameInitializer.initialized);
        Assert.DoesNotContain(Debug.recent, l => l.level != LogLevel.Info);
        Assert.True(Var.catalogue.firstLevels.Count >= 3);
        Assert.True(Var.catalogue.basicLevels.Count >= 20);
        Assert.All(Var.catalogue.environmentBlueprints.Values, Assert.NotNull);

        // Every formation a level names is in the shipped formations file (read without any fallback filling in).
        var formations = FormationData.TryParse(DataFiles.ReadText(FormationData.FILE), FormationData.FILE, out string? error);
        Assert.True(formations != null, error);
        var opponents = formations!.opponents.Keys.ToList();
        var all = Var.catalogue.firstLevels.Concat(Var.catalogue.basicLevels).ToList();
        Assert.All(all, l => Assert.Contains(l.playerFormation, formations.player.Keys));
        Assert.All(all.SelectMany(l => l.stages), s => Assert.Contains(s.opponentFormationPath, opponents));
        Assert.All(Var.catalogue.firstLevels.SelectMany(l => l.stages), s => Assert.True(s.intelligence <= Opponent.Intelligence.Dumber));
        Assert.All(all.Where(l => l.stages.Length == 3), l => Assert.StartsWith("Boss", l.stages[^1].opponentFormationPath));
        Assert.Equal(Var.catalogue.basicLevels.Count, Var.catalogue.basicLevels.Select(l => l.GetHash()).Distinct().Count());
    }

    [Fact]
    public void Empty_regular_list_falls_back_to_the_shipped_one()
    {
        using var folder = new SaveTestFolder();
        var config = PelloraGameConfig.Load(dir);
        config.jsonLevelList = Levels("[]");
        Pellora.gameConfig = config;
        KalderGame.CreateInitializer().InitializeGameAfterLoading();
        Assert.True(Var.catalogue.basicLevels.Count >= 20);
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Error && l.message.Contains("shipped level list"));
    }

    [Fact]
    public void Hash_depends_on_stages_only_and_stage_walk_stops_past_the_end()
    {
        var a = new LevelData { name = "A", stages = new[] { new LevelData.Stage { opponentFormationPath = "Formation 3", intelligence = Opponent.Intelligence.Normal } } };
        var b = a.Clone();
        b.name = "B";
        Assert.Equal("formation3intelligencenormal", a.GetHash());
        Assert.Equal(a.GetHash(), b.GetHash());

        a.Initialize();
        Assert.False(a.IsLastStage());
        Assert.Same(a.stages[0], a.GetNextStage());
        Assert.True(a.IsLastStage());
        Assert.Null(a.GetNextStage());
        Assert.Null(a.CurrentStage);
        Assert.Equal(1, a.currentStage);
    }
}
