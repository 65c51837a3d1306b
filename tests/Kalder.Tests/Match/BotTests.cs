using Kalder.Engine;
using Xunit.Abstractions;

namespace Kalder.Tests.Match;

public class BotTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_plays_the_first_levels_to_their_end_without_exceptions()
    {
        using var scene = new WorldScene();
        var log = new StringWriter();
        int code = BotRunner.Run(12, 3, log);
        output.WriteLine(log.ToString());
        Assert.Equal(0, code);
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(12, lines.Count(l => l.StartsWith("level")));
        Assert.Contains(lines, l => l.StartsWith("summary:"));
        Assert.True(Var.saveData.levelPack.overallLevel >= 1, "the bot won no level");
    }
}
