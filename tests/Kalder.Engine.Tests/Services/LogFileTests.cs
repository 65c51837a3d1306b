
namespace Kalder.Engine.Tests.Services;

public class LogFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-log").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the constructor turns it off.
    /// </summary>
    private readonly bool stderr = Debug.writeToStderr;

    public LogFileTests() => Debug.writeToStderr = false;

    public void Dispose()
    {
        // The log is closed before its folder is deleted, as an open file can block the deletion.
        Debug.CloseLogFile();
        Debug.logFileLimit = Debug.LOG_FILE_LIMIT;
        Debug.writeToStderr = stderr;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_log_is_rotated_at_its_limit_keeping_one_older_file()
    {
        string path = Path.Combine(dir, "kalder.log");
        Debug.logFileLimit = 400;
        Debug.OpenLogFile(path);

        // 60 lines of at least 22 characters come to over 1,300 bytes, too much for two files of
        // about 400, so the oldest lines must be dropped. D2 keeps the numbers two digits wide for
        // the parsing below.
        for (int i = 1; i <= 60; i++) Debug.Log($"line {i:D2} of the session");
        Debug.CloseLogFile();

        Assert.Equal(new[] { "kalder.log", "kalder.log.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        string[] older = File.ReadAllLines(path + FileRotation.OLDER_SUFFIX), newer = File.ReadAllLines(path);
        // A file may pass the limit by the line that fills it, hence the extra 60 bytes.
        Assert.All(new[] { path, path + FileRotation.OLDER_SUFFIX }, f => Assert.InRange(new FileInfo(f).Length, 1, 400 + 60));
        Assert.EndsWith("line 60 of the session", newer[^1]);
        // the two files hold the latest lines without a gap
        int first = int.Parse(older[0].Split("line ")[1][..2]);
        var numbers = older.Concat(newer).Select(l => int.Parse(l.Split("line ")[1][..2]));
        Assert.Equal(Enumerable.Range(first, 61 - first), numbers);
    }

    [Fact]
    public void A_later_session_appends_and_a_full_log_is_rotated_when_opened()
    {
        string path = Path.Combine(dir, "kalder.log");
        Debug.OpenLogFile(path);
        Debug.Log("first session");
        Debug.OpenLogFile(path);
        Debug.Log("second session");
        Assert.Contains("first session", File.ReadAllText(path));

        // The file already holds more than 10 bytes, so opening it is enough to rotate it, with no
        // further line written.
        Debug.logFileLimit = 10;
        Debug.OpenLogFile(path);
        Debug.CloseLogFile();
        Assert.Contains("second session", File.ReadAllText(path + FileRotation.OLDER_SUFFIX));
        Assert.DoesNotContain("session", File.ReadAllText(path));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_logging_to_stderr()
    {
        // An ordinary file stands where a folder is needed, so the log's folder cannot be created.
        // Opening must not throw, and messages must still reach Debug.recent.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");

        Debug.OpenLogFile(Path.Combine(blocker, "sub", "kalder.log"));
        Debug.Log("still logged");

        Assert.Equal((LogLevel.Info, "still logged"), Debug.recent[^1]);
        Assert.Equal(0, new FileInfo(blocker).Length);
    }
}
