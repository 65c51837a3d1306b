/*
 * Checks the event file that the Pellora track calls write, one JSON object to a line. The clock
 * is fixed and the analytics state reset before each test, so times and sequence numbers are known
 * in advance. A failed write must not reach the caller, only the log.
 */
using System.Text.Json;

namespace Kalder.Tests.Sdk;

public class AnalyticsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-analytics").FullName;
    private readonly KalderApp game;

    public AnalyticsTests()
    {
        game = new KalderApp(sdk: new PelloraSettings(), tuning: new PelloraGameConfig());
        Debug.recent.Clear();
        Var.dataPath = dir;
        GameClock.now = () => new DateTime(2024, 3, 1, 12, 30, 0);
        PelloraAnalytics.ResetForTests();
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Every_track_call_appends_one_json_line()
    {
        string path = Path.Combine(dir, PelloraAnalytics.FILE);
        // A line from before shows that the file is appended to; it does not affect the numbering,
        // which still starts at 1.
        File.WriteAllText(path, "{\"earlier\":true}\n");

        Pellora.trackStageStarted(1, 4);
        Pellora.trackLevelCompleted(4, 0);
        // The quotes and the line break have to be escaped, or this event would spread over two
        // lines and break the count of 4.
        Pellora.trackItem("Fire \"Disc\"\n");

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"earlier\":true}", lines[0]);
        var events = lines.Skip(1).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "stage_started", "level_completed", "item" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(new long[] { 1, 2, 3 }, events.Select(e => e.GetProperty("seq").GetInt64()));
        Assert.Equal(4, events[0].GetProperty("level").GetInt32());
        Assert.Equal("Fire \"Disc\"\n", events[2].GetProperty("item").GetString());
        Assert.StartsWith("2024-03-01T12:30:00", events[0].GetProperty("time").GetString());
    }

    [Fact]
    public void Write_failure_is_logged_not_thrown()
    {
        string blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        // The path runs through a regular file, so the folder cannot be created.
        Var.dataPath = Path.Combine(blocker, "sub");
        Pellora.trackLevelStarted(1);
        Pellora.trackLevelStarted(2);
        // Both calls fail, but only one warning is logged.
        Assert.Single(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("analytics"));
    }
}
