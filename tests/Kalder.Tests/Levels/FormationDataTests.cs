
namespace Kalder.Tests.Levels;

public class FormationDataTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-formations").FullName;

    public FormationDataTests() => Debug.recent.Clear();

    public void Dispose() => Directory.Delete(dir, true);

    private const string ROW = "{'count': 2, 'spacing': 1, 'health': [1, 2]}";
    private const string SPOT = "{'x': 0, 'z': 3}";

    private static string File(string opponents, string player = $"{{'Default': {{'blocks': [{ROW}]}}}}") =>
        $"{{'player': {player}, 'opponents': {opponents}}}".Replace('\'', '"');

    private static string Formation(string blocks = $"[{ROW}]", string extra = "") =>
        $"{{'blocks': {blocks}, 'opponents': [{SPOT}]{extra}}}";

    private static string Keys(FormationData d) => string.Join(",", d.player.Keys) + "|" + string.Join(",", d.opponents.Keys);

    public static TheoryData<string?, string, string?> Cases => new()
    {
        // whole file unusable: the built-in set, logged as an error
        { null, "Default|Row3", "missing or unreadable" },
        { "  ", "Default|Row3", "is empty" },
        { "{\"player\": ", "Default|Row3", "Malformed formations file" },
        { "[1, 2]", "Default|Row3", "not a JSON object" },
        // comments and trailing commas, as in every hand-edited data file
        { "// formations\n" + File($"{{'Row3': {Formation()}, 'A': {Formation()},}}"), "Default|Row3,A", null },
        // a broken formation is skipped, the others stay
        { File($"{{'Row3': {Formation()}, 'A': {Formation($"[{{'count': 2, 'health': [1, 2]}}]")}}}"), "Default|Row3", "\"A\" skipped: \"spacing\" is missing" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation($"[{{'count': 0, 'spacing': 1, 'health': [1, 2]}}]")}}}"), "Default|Row3", "\"count\" is 0" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation($"[{{'count': 2.5, 'spacing': 1, 'health': [1, 2]}}]")}}}"), "Default|Row3", "\"count\" is 2.5" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation("[{'x': 0, 'health': [3, 1]}]")}}}"), "Default|Row3", "ends below its start" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation("[{'x': 0, 'health': [0, 1]}]")}}}"), "Default|Row3", "\"health\" is 0" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation("[{'x': 0, 'health': 2}]")}}}"), "Default|Row3", "not a pair" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation("[{'x': 0, 'count': 2, 'spacing': 1, 'health': [1, 1]}]")}}}"), "Default|Row3", "either \"count\"" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation("[{'x': '1', 'health': [1, 1]}]")}}}"), "Default|Row3", "\"x\" is \"1\"" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation("[{'x': 1e39, 'health': [1, 1]}]")}}}"), "Default|Row3", "\"x\" is 1e39" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation(extra: ", 'bombs': [{'x': 0, 'z': 2}]")}}}"), "Default|Row3", "\"delay\" is missing" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation(extra: ", 'obstacles': [{'x': 0, 'z': 2, 'width': -1}]")}}}"), "Default|Row3", "\"width\" is -1" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation(extra: ", 'opponents': [{'x': 0, 'z': 2, 'boss': 1}]")}}}"), "Default|Row3", "\"boss\" is not true or false" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation(extra: ", 'maxPlayerCatches': -2")}}}"), "Default|Row3", "\"maxPlayerCatches\" is -2" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation(extra: ", 'colour': 'red'")}}}"), "Default|Row3", "unknown member \"colour\"" },
        { File($"{{'Row3': {Formation()}, 'A': [1]}}"), "Default|Row3", "\"A\" skipped: not an object" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation("{}")}}}"), "Default|Row3", "\"blocks\" is not a list" },
        { File($"{{'Row3': {Formation()}, 'A': {Formation("[3]")}}}"), "Default|Row3", "an entry of \"blocks\" is not an object" },
        // a name given twice keeps the first (the file's order is the order kept)
        { File($"{{'B': {Formation()}, 'Row3': {Formation()}, 'B': {Formation("[]")}}}"), "Default|B,Row3", "given twice" },
        // the formations the game falls back on come from the built-in set when the file lacks them
        { File($"{{'A': {Formation()}}}"), "Default|A,Row3", "no opponent formation \"Row3\"" },
        { File($"{{'Row3': {Formation()}}}", "{'Wide': {'blocks': []}}"), "Wide,Default|Row3", "no player formation \"Default\"" },
        { File("[]"), "Default|Row3", "\"opponents\" is not an object" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_files_and_formations_are_logged_and_fall_back(string? text, string expected, string? warning)
    {
        var data = FormationData.FromJson(text, "test.json");
        Assert.Equal(expected, Keys(data));
        if (warning == null) Assert.DoesNotContain(Debug.recent, l => l.level != LogLevel.Info);
        else Assert.Contains(Debug.recent, l => l.level != LogLevel.Info && l.message.Contains(warning));
    }

    [Fact]
    public void Without_a_formations_file_the_default_level_still_builds()
    {
        var data = FormationData.FromFile(Path.Combine(dir, FormationData.FILE));
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Error && l.message.Contains(FormationData.FILE) && l.message.Contains("built-in"));
        var shipped = FormationTemplates.data;
        try
        {
            _ = new HeadlessHost();
            FormationTemplates.Register(data);
            var level = GameContent.DefaultLevel();
            var stage = ResourceManager.LoadOpponentFormation(level.stages[0].opponentFormationPath);
            Assert.NotNull(stage);
            Assert.NotEmpty(stage!.blockFormation!.GetComponentsInChildren<Block>(true));
            Assert.NotEmpty(stage.GetComponentsInChildren<Opponent>(true));
            Assert.NotEmpty(ResourceManager.LoadPlayerFormation(level.playerFormation)!.GetComponentsInChildren<Block>(true));
            // formations that only the shipped file had are gone, not left over from before
            Assert.Null(ResourceManager.LoadOpponentFormation("Boss1"));
        }
        finally
        {
            FormationTemplates.Register(shipped);
        }
    }
}
