/*
 * Writes enough events to pass a small size limit several times and checks the two files that
 * remain. Read older file first, their sequence numbers must form one unbroken run up to the
 * latest event. Numbers before that run may be gone, since only one older file is kept.
 */
using System.Text.Json;

namespace Kalder.Tests.Sdk;

public class AnalyticsRotationTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-analytics").FullName;
    private readonly KalderApp game;

    public AnalyticsRotationTests()
    {
        game = new KalderApp(sdk: new PelloraSettings(), tuning: new PelloraGameConfig());
        Var.dataPath = dir;
        PelloraAnalytics.ResetForTests();
    }

    public void Dispose()
    {
        PelloraAnalytics.ResetForTests();
        game.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_file_is_rotated_at_its_limit_keeping_one_older_file_of_whole_lines()
    {
        PelloraAnalytics.fileLimit = 600;
        for (int level = 1; level <= 40; level++) Pellora.trackLevelStarted(level);

        string path = PelloraAnalytics.FilePath, older = path + FileRotation.OLDER_SUFFIX;
        Assert.Equal(new[] { PelloraAnalytics.FILE, PelloraAnalytics.FILE + ".1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // The 120 bytes above the limit leave room for the line that crosses it.
        Assert.All(new[] { path, older }, f => Assert.InRange(new FileInfo(f).Length, 1, 600 + 120));
        var seq = File.ReadAllLines(older).Concat(File.ReadAllLines(path))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("seq").GetInt64()).ToList();
        // the latest events, in order, none lost at the last rotation
        Assert.Equal(40, seq[^1]);
        // Starts from the first number found, not from 1, as earlier events may have been rotated
        // away.
        Assert.Equal(Enumerable.Range((int)seq[0], seq.Count).Select(i => (long)i), seq);
    }
}
