/*
 * Checks how the records are stored, read back, recovered and reset, working on files in temporary
 * folders. BusyRecords supplies a fully filled record and the comparison that the other classes
 * use. The file tests write such a record, damage the file or block the write, then load again and
 * look at the result, the log and the copies set aside. The reset tests run the command line's
 * save reset and the debug reset over the same kind of file. A write happens only while the record
 * is marked dirty, so tests that need a second write count something first.
 */
using Kalder.Tests.Save;

namespace Kalder.Tests.Records;

/// <summary>Records with every figure set, each distinct, for round trips and the screen.</summary>
internal static class BusyRecords
{
    /// <summary>
    /// Builds a new record at each call, so a test can change one copy and call again for the
    /// untouched values. The hits stay below the throws, because loading holds them at the number
    /// of throws and a larger figure would not survive a round trip.
    /// </summary>
    public static PlayerRecords Make()
    {
        var r = new PlayerRecords
        {
            throws = 1_234_567, hits = 987_654, blocksBroken = 2_345_678, catches = 456_789,
            bestCombo = 12, bestLevel = 345, secondsPlayed = 1234 * 3600 + 5 * 60 + 42.5,
        };
        // One running number keeps the figures apart: the first environment gets 12,100 won and
        // 6,100 lost, the second 12,101 and 6,101, and the powerup kinds carry on from where the
        // environments stop. A value read into the wrong place therefore shows up.
        long n = 100;
        foreach (var e in Enum.GetValues<World.EnvironmentType>())
        {
            r.levelsWon[e] = 12_000 + n;
            r.levelsLost[e] = 6_000 + n++;
        }
        foreach (var kind in RecordsScreen.POWERUP_KINDS) r.powerupsUsed[kind] = 4_000 + n++;
        // The fields were set directly, not through the counting methods, so the record is marked
        // changed by hand. Without this TryWrite would have nothing to do and return false.
        r.dirty = true;
        return r;
    }

    /// <summary>
    /// Compares the figures but not the dirty mark, which differs between a record just made and
    /// one just loaded. The environments are sorted by key so that the order of insertion does not
    /// matter, and the seconds are compared to three decimals.
    /// </summary>
    public static void AssertSame(PlayerRecords expected, PlayerRecords actual)
    {
        Assert.Equal((expected.throws, expected.hits, expected.blocksBroken, expected.catches, expected.bestCombo, expected.bestLevel),
            (actual.throws, actual.hits, actual.blocksBroken, actual.catches, actual.bestCombo, actual.bestLevel));
        Assert.Equal(expected.secondsPlayed, actual.secondsPlayed, 3);
        Assert.Equal(expected.levelsWon.OrderBy(p => p.Key), actual.levelsWon.OrderBy(p => p.Key));
        Assert.Equal(expected.levelsLost.OrderBy(p => p.Key), actual.levelsLost.OrderBy(p => p.Key));
        Assert.Equal(expected.powerupsUsed, actual.powerupsUsed);
    }
}

/// <summary>The records' file: a round trip, a missing, broken or damaged file, a folder that refuses writes, a reset.</summary>
public class RecordsFileTests
{
    private static string PathOf(SaveTestFolder folder) => RecordsFile.PathIn(folder.dir);

    /// <summary>
    /// Runs the action and returns what it logged, each line starting with its level so that a test
    /// can look for "Error" or "Warning". The handler comes off in the finally, so an action that
    /// throws does not leave it listening during later tests.
    /// </summary>
    private static List<string> Logged(Action act)
    {
        var lines = new List<string>();
        void Heard(LogLevel level, string text) => lines.Add($"{level}: {text}");
        Debug.logged += Heard;
        try { act(); }
        finally { Debug.logged -= Heard; }
        return lines;
    }

    [Fact]
    public void Every_figure_survives_a_write_and_a_read_and_an_unchanged_record_is_not_written_again()
    {
        using var folder = new SaveTestFolder();
        var records = BusyRecords.Make();
        Assert.True(RecordsFile.TryWrite(PathOf(folder), records));
        // A successful write clears the mark, and that is why the second call just below returns
        // false.
        Assert.False(records.dirty);
        Assert.False(RecordsFile.TryWrite(PathOf(folder), records), "an unchanged record was written again");

        BusyRecords.AssertSame(records, RecordsFile.Load(PathOf(folder)));
        Assert.DoesNotContain(folder.Files(), f => f.Contains(".tmp"));
    }

    [Fact]
    public void No_file_starts_at_zero_and_says_so_once()
    {
        using var folder = new SaveTestFolder();
        PlayerRecords? loaded = null;
        var lines = Logged(() => loaded = RecordsFile.Load(PathOf(folder)));
        BusyRecords.AssertSame(new PlayerRecords(), loaded!);
        Assert.Single(lines, l => l.Contains(PathOf(folder)));
        // Loading must not create anything: neither a fresh file of zeros nor a copy set aside.
        Assert.Empty(folder.Files(RecordsFile.FILE_NAME + "*"));
    }

    /// <summary>
    /// Four ways to be unreadable: empty, not JSON, valid JSON that is an array instead of an
    /// object, and an object cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"throws\": 12, \"hits\": ")]
    public void A_broken_file_is_set_aside_whole_and_the_records_start_at_zero_without_overwriting_it(string content)
    {
        using var folder = new SaveTestFolder();
        File.WriteAllText(PathOf(folder), content);
        PlayerRecords? loaded = null;
        var lines = Logged(() => loaded = RecordsFile.Load(PathOf(folder)));

        Assert.Equal(0, loaded!.throws);
        Assert.Contains(lines, l => l.StartsWith("Error") && l.Contains(PathOf(folder)));
        var aside = Assert.Single(folder.Files(RecordsFile.FILE_NAME + SaveFile.CORRUPT_SUFFIX + "*"));
        Assert.Equal(content, File.ReadAllText(Path.Combine(folder.dir, aside)));

        // Counting a throw marks the fresh record as changed, so the write below really takes
        // place. The copy set aside must come through that write untouched, and the new file must
        // hold the one throw.
        loaded.CountThrow();
        Assert.True(RecordsFile.TryWrite(PathOf(folder), loaded));
        Assert.Equal(content, File.ReadAllText(Path.Combine(folder.dir, aside)));
        Assert.Equal(1, RecordsFile.Load(PathOf(folder)).throws);
    }

    [Fact]
    public void A_broken_file_with_a_good_backup_plays_on_with_the_backup()
    {
        using var folder = new SaveTestFolder();
        var records = BusyRecords.Make();
        RecordsFile.TryWrite(PathOf(folder), records);
        records.CountThrow();
        // The second write moves the first version into the backup. The backup then holds
        // 1,234,567 throws and the main file 1,234,568, so the result shows which of the two was
        // loaded.
        RecordsFile.TryWrite(PathOf(folder), records);
        File.WriteAllText(PathOf(folder), "{ cut off");

        var loaded = RecordsFile.Load(PathOf(folder));
        Assert.Equal(records.throws - 1, loaded.throws);
        Assert.Single(folder.Files(RecordsFile.FILE_NAME + SaveFile.CORRUPT_SUFFIX + "*"));
    }

    // member, stored JSON -> the member reads as 0; the others are kept
    [Theory]
    [InlineData("throws", "\"many\"")]
    [InlineData("catches", "-4")]
    [InlineData("bestCombo", "1.5")]
    [InlineData("secondsPlayed", "\"long\"")]
    [InlineData("levelsWon", "[1]")]
    public void A_member_that_does_not_read_costs_only_itself_and_the_file_is_kept_aside_before_it_is_rewritten(string member, string json)
    {
        using var folder = new SaveTestFolder();
        var records = BusyRecords.Make();
        RecordsFile.TryWrite(PathOf(folder), records);
        string good = File.ReadAllText(PathOf(folder));
        var node = System.Text.Json.Nodes.JsonNode.Parse(good)!.AsObject();
        // Swaps a single member in an otherwise good file, which stays valid JSON. The cases are
        // text for a number, a negative count, a fraction for a whole number and a list where an
        // object belongs.
        node[member] = System.Text.Json.Nodes.JsonNode.Parse(json);
        string damaged = node.ToJsonString();
        File.WriteAllText(PathOf(folder), damaged);

        PlayerRecords? loaded = null;
        var lines = Logged(() => loaded = RecordsFile.Load(PathOf(folder)));
        Assert.Contains(lines, l => l.StartsWith("Warning") && l.Contains($"\"{member}\""));
        // Starts from a fresh full record and zeroes only what the damage may cost, so the
        // comparison also proves that the other figures were kept.
        var expected = BusyRecords.Make();
        switch (member)
        {
            case "throws": expected.throws = 0; expected.hits = 0; break; // the hits are held at the throws
            case "catches": expected.catches = 0; break;
            case "bestCombo": expected.bestCombo = 0; break;
            case "secondsPlayed": expected.secondsPlayed = 0; break;
            case "levelsWon": expected.levelsWon.Clear(); break;
        }
        BusyRecords.AssertSame(expected, loaded!);

        // The catch makes the record dirty and so forces a rewrite. By then the damaged text must
        // exist as a copy aside, since the rewrite replaces the only other place it is stored.
        loaded!.CountCatch();
        RecordsFile.TryWrite(PathOf(folder), loaded);
        var aside = Assert.Single(folder.Files(RecordsFile.FILE_NAME + SaveFile.CORRUPT_SUFFIX + "*"));
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(folder.dir, aside)));
    }

    [Fact]
    public void A_count_at_its_end_stays_there_and_an_unknown_environment_is_left_out()
    {
        using var folder = new SaveTestFolder();
        // The throws sit at 9,223,372,036,854,775,807, where one more would wrap round to a
        // negative number, so counting has to stop there. "Moon" is no environment, and "7" checks
        // that a bare number is not taken for one, although .NET's enum parsing accepts numeric
        // text. Only "Arctic" remains.
        File.WriteAllText(PathOf(folder), $"{{\"throws\": {long.MaxValue}, \"hits\": 3, \"levelsWon\": {{\"Moon\": 4, \"Arctic\": 2, \"7\": 1}}}}");
        var r = RecordsFile.Load(PathOf(folder));
        r.CountThrow();
        Assert.Equal(long.MaxValue, r.throws);
        Assert.Equal(new Dictionary<World.EnvironmentType, long> { [World.EnvironmentType.Arctic] = 2 }, r.levelsWon);
    }

    [Fact]
    public void While_another_game_holds_the_folder_nothing_is_written_and_the_records_stay_in_memory()
    {
        using var folder = new SaveTestFolder();
        // Any write to the folder is now refused. The record must stay dirty, so that its figures
        // are still waiting to be written, and the store must be reported as failing.
        GameContext.Current.dataFolderInUse = "another Kalder is running";
        var records = BusyRecords.Make();
        Assert.False(RecordsFile.TryWrite(PathOf(folder), records));
        Assert.True(WriteFaults.IsFailing(RecordsFile.STORE));
        Assert.True(records.dirty);
        Assert.False(File.Exists(PathOf(folder)));
        // Takes back the failing mark that this test raised on purpose.
        WriteFaults.Forget(RecordsFile.STORE);
    }

    [Fact]
    public void A_folder_that_refuses_the_write_keeps_the_file_as_it_was_and_the_next_write_tries_again()
    {
        using var folder = new SaveTestFolder();
        var records = BusyRecords.Make();
        RecordsFile.TryWrite(PathOf(folder), records);
        string before = File.ReadAllText(PathOf(folder));
        // A directory under the temporary file's name makes the write fail on any platform,
        // without changing permissions. The failure comes before the real file is touched, so its
        // content must be unchanged.
        Directory.CreateDirectory(PathOf(folder) + SaveFile.TEMP_SUFFIX);
        records.CountThrow();

        Assert.False(RecordsFile.TryWrite(PathOf(folder), records));
        Assert.Equal(before, File.ReadAllText(PathOf(folder)));
        Assert.True(WriteFaults.IsFailing(RecordsFile.STORE));

        Directory.Delete(PathOf(folder) + SaveFile.TEMP_SUFFIX);
        // The failed write left the record dirty, so the same call succeeds without any new count.
        // Success also clears the failing mark.
        Assert.True(RecordsFile.TryWrite(PathOf(folder), records));
        Assert.False(WriteFaults.IsFailing(RecordsFile.STORE));
        Assert.Equal(records.throws, RecordsFile.Load(PathOf(folder)).throws);
    }
}

/// <summary>A save reset and the records: kept only when the player asks, never lost either way.</summary>
public class RecordsResetTests
{
    private static void Busy(string dir)
    {
        var records = BusyRecords.Make();
        Assert.True(RecordsFile.TryWrite(RecordsFile.PathIn(dir), records));
    }

    /// <summary>The command as its own process would run it: on a thread of its own, so its game leaves this one's alone.</summary>
    private static (int code, string output) SaveReset(string dir, params string[] more)
    {
        var previous = Console.Out;
        var text = new StringWriter();
        // The command writes from another thread, so the writer that collects its output is
        // synchronized.
        var output = TextWriter.Synchronized(text);
        Console.SetOut(output);
        int code = -1;
        try
        {
            var command = new Thread(() => code = Kalder.Desktop.Program.Main(["save", "reset", "--data-dir", dir, .. more]));
            command.Start();
            // The exit code and the text are complete only when the thread has ended, so both are
            // read after the join.
            command.Join();
            return (code, text.ToString());
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is put back even if the command
            // could not be started.
            Console.SetOut(previous);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_command_lines_save_reset_starts_the_records_again_unless_asked_to_keep_them(bool keep)
    {
        string dir;
        using (var folder = new SaveTestFolder())
        {
            // The test folder only lends a unique name here. The game's folder lies beside it, not
            // inside, so the test creates it and deletes it itself in the finally.
            dir = folder.dir + "-game";
            Directory.CreateDirectory(dir);
        }
        try
        {
            Busy(dir);
            var (code, output) = keep ? SaveReset(dir, "--keep-records") : SaveReset(dir);
            Assert.True(code == 0, output);

            using var after = new SaveTestFolder();
            var path = RecordsFile.PathIn(dir);
            if (keep)
            {
                BusyRecords.AssertSame(BusyRecords.Make(), RecordsFile.Load(path));
                Assert.Contains("Records are kept", output);
            }
            else
            {
                Assert.False(File.Exists(path));
                Assert.Contains("Records start at zero", output);
                // the old records are kept aside, whole
                var aside = Assert.Single(Directory.GetFiles(dir, RecordsFile.FILE_NAME + RecordsFile.BEFORE_RESET_SUFFIX + "*"));
                // Loading the copy and comparing each figure shows that the reset moved the
                // records intact, so they could still be brought back.
                BusyRecords.AssertSame(BusyRecords.Make(), RecordsFile.Load(aside));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Keep_records_goes_with_save_reset_only()
    {
        // Only the parsing is checked here: the option alone is an error, while together with save
        // reset it gives no errors and sets the flag.
        Assert.Contains("--keep-records goes with save reset", LaunchOptions.Parse(["--keep-records"]).errors);
        var reset = LaunchOptions.Parse(["save", "reset", "--keep-records"]);
        Assert.Empty(reset.errors);
        Assert.True(reset.keepRecords);
    }

    [Fact]
    public void The_debug_reset_starts_the_records_again_and_keeps_the_old_ones_aside()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        Busy(folder.dir);
        // Asks for the current records before the reset, so the zero below also covers records
        // already in memory, not just the file on disk.
        _ = PlayerRecords.Current;
        Var.Reset();
        Assert.Equal(0, PlayerRecords.Current.throws);
        Assert.False(File.Exists(RecordsFile.PathIn(folder.dir)));
        Assert.Single(folder.Files(RecordsFile.FILE_NAME + RecordsFile.BEFORE_RESET_SUFFIX + "*"));
    }
}
