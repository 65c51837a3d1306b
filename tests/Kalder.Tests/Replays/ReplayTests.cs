/*
 * Checks that a recorded match plays back exactly, and that its file is kept and refused
 * correctly. Bots play matches in a WorldScene, which leaves replay files in that scene's folder;
 * the tests read them back, run them through a ReplaySandbox and compare the result line and the
 * broken blocks with the recording. The file format is tested without a game: Fixture builds a
 * small recording, Bytes serialises it, and the tests read it back whole or spoiled. The last
 * tests cover the folder's limit and the random source that a replay restores from a seed and a
 * draw count.
 */
using System.Numerics;
using Kalder.Tests.Match;
using Xunit.Abstractions;

namespace Kalder.Tests.Replays;

public class ReplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// The spread is wide enough that some frames run no fixed step and others two or more, which
    /// the first test confirms on each recording.
    /// </summary>
    private static readonly BotRunner.Options UnevenFrames = new() { minFrameTime = 0.004f, maxFrameTime = 0.05f, hitchChance = 0.03f };

    /// <summary>Five bot matches on frames of 4 to 50 ms with hitches, recorded to the scene's replays folder.</summary>
    private static (WorldScene scene, List<string> files) RecordFive(int seed)
    {
        var scene = new WorldScene();
        var log = new StringWriter();
        var report = BotRunner.Play(5, seed, log, UnevenFrames);
        // The bot's log is the failure message, since the exit code alone does not tell what went
        // wrong.
        Assert.True(report.exitCode == 0, log.ToString());
        var files = ReplayFolder.List(ReplayFolder.In(scene.folder.dir));
        Assert.Equal(5, files.Count);
        // The scene is returned undisposed because the files lie in its folder; the caller owns it
        // and disposes it once it has finished reading.
        return (scene, files);
    }

    [Fact]
    public void Five_bot_matches_on_uneven_frames_replay_headless_with_the_same_blocks_at_the_same_steps_and_result()
    {
        var (scene, files) = RecordFive(seed: 3);
        using var _ = scene;
        // Held so that each pass of the loop can check that the sandbox put this very context back
        // after playing in its own.
        var context = GameContext.Current;
        foreach (var file in files)
        {
            var recorded = ReplayFile.Read(file, GameVersion.text);
            // Without broken blocks, the comparison of breaks below would pass on two empty lists
            // and prove nothing.
            Assert.NotEmpty(recorded.breaks);
            Assert.Contains(recorded.frames, f => f.steps == 0);
            Assert.Contains(recorded.frames, f => f.steps >= 2);
            var (line, fault, driver) = ReplaySandbox.PlayThrough(recorded);
            output.WriteLine($"{Path.GetFileName(file)}: {recorded.result}; {recorded.steps.Count} steps, {recorded.breaks.Count} blocks, {new FileInfo(file).Length} bytes");
            // A null fault means the playback met no trouble; otherwise the fault's own text
            // becomes the failure message.
            Assert.True(fault == null, fault);
            Assert.Equal(recorded.result, line);
            Assert.Equal(recorded.breaks, driver.breaks);
            // The driver must have used up all the recorded steps: an early end would leave the
            // index short even if the result line agreed.
            Assert.Equal(recorded.steps.Count, driver.stepIndex);
            Assert.Same(context, GameContext.Current);
        }
    }

    [Fact]
    public void A_replay_changes_nothing_in_the_players_data_folder()
    {
        var (scene, files) = RecordFive(seed: 5);
        using var _ = scene;
        string dir = scene.folder.dir;
        // Saved first, so that the files already hold the present data when the snapshot is taken.
        Var.Save();
        // Sorted by path because the two key lists are later compared in order, and a directory
        // listing promises none.
        var before = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order().ToDictionary(p => p, File.ReadAllBytes);
        int coins = Var.saveData.coins;
        var (_, fault, _) = ReplaySandbox.PlayThrough(ReplayFile.Read(files[^1], GameVersion.text));
        Assert.True(fault == null, fault);
        var after = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order().ToDictionary(p => p, File.ReadAllBytes);
        // The key lists reveal files added or deleted by the replay; the loop after them reveals
        // changed contents.
        Assert.Equal(before.Keys, after.Keys);
        foreach (var (path, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[path]), $"{Path.GetFileName(path)} changed");
        // The files would not show a change made only in memory, so the live balance is checked as
        // well.
        Assert.Equal(coins, Var.saveData.coins);
    }

    [Fact]
    public void Watching_with_pauses_and_half_speed_plays_the_same_match()
    {
        var (scene, files) = RecordFive(seed: 4);
        using var _ = scene;
        var recorded = ReplayFile.Read(files[^1], GameVersion.text);
        using var sandbox = new ReplaySandbox(recorded);
        sandbox.Start();
        var driver = sandbox.driver!;
        // The test turns the frames itself, in place of PlayThrough, so that it can change the
        // driver between them; Step returns false once the replay is over.
        for (int frame = 0; sandbox.Step(); frame++)
        {
            // a pause now and then, and stretches at half speed: the frames held in between play nothing
            driver.paused = frame % 50 is >= 20 and < 26;
            // Both settings are made after a Step and so act on the next one. Frames 20 to 25 of
            // each 50 are paused, and the first 100 of each 300 run at half speed, so pauses fall
            // in slow stretches (frame 20) and in full-speed ones (frame 120).
            driver.speed = frame % 300 < 100 ? 0.5f : 1f;
        }
        Assert.True(driver.fault == null, driver.fault);
        // If the replay ended without an outcome, this compares the recorded line with null and
        // fails.
        Assert.Equal(recorded.result, driver.outcome?.Line);
        Assert.Equal(recorded.breaks, driver.breaks);
    }

    [Fact]
    public void A_match_whose_scene_is_built_under_an_advertisement_replays_as_played()
    {
        // seed 2's late levels: the lucky box's advertisement is still up as the next scene is built, and the bot,
        // whose headless game draws no advertisement, goes to the shop beneath it
        using var scene = new WorldScene();
        // Created after the scene and therefore disposed before it, as using declarations unwind
        // in reverse order.
        using var game = new KalderApp(GameContext.Current);
        // the advertisements start as at the game's launch
        PelloraApp.init(Pellora.settings);
        var log = new StringWriter();
        var report = BotRunner.Play(game, 30, 2, log, new BotRunner.Options());
        Assert.True(report.exitCode == 0, log.ToString());
        var recorded = ReplayFolder.List(ReplayFolder.In(scene.folder.dir)).Select(f => ReplayFile.Read(f, GameVersion.text)).ToList();
        // Thirty matches are played but the folder holds only the last KEEP of them, so it is the
        // late levels that get replayed.
        Assert.Equal(ReplayFolder.KEEP, recorded.Count);
        Assert.All(recorded, r => Assert.False(r.sdkViews));
        // Guards the test's own premise: at least one kept recording must have begun under a
        // rewarded advertisement that had already been running, or the case would go untested.
        Assert.Contains(recorded, r => r.adShowing is { rewarded: true, elapsed: > 0f });
        foreach (var r in recorded)
        {
            var (line, fault, _) = ReplaySandbox.PlayThrough(r, quiet: true);
            Assert.True(fault == null, $"{r.result}{(r.adShowing is { } ad ? $" (under {ad.place})" : "")}: {fault}");
            Assert.Equal(r.result, line);
        }
    }

    /// <summary>A small recording of every kind of value, as a fixture for the file's checks.</summary>
    private static MatchReplay Fixture(string version = "1.0.0")
    {
        // Neighbouring values of the same type differ, such as frameCount 700 and firstFrameCount
        // 701, so a reader that swaps two fields is caught.
        var m = new MatchReplay
        {
            gameVersion = version, seed = 42, draws = 1234, effectsSeed = 7, effectsDraws = 99, time = 12.5, fixedTime = 12.48,
            unscaledTime = 13, fixedAccumulator = 0.0125, frameCount = 700, firstFrameCount = 701, clockTicks = new DateTime(2027, 1, 3).Ticks,
            firstRunInSession = true, aimControl = 1, dragGain = 120, keySpeed = 80, record = [1, 2, 3, 4, 5], tuning = "{\"a\":1}"u8.ToArray(),
            level = "Level3 in Beach", result = "match: won  Level3 in Beach  stages 2  throws 9  blocks 12  31.4 s",
            adShowing = new MatchReplay.ShownAd("ad_rewarded_lucky_box", true, 5f, 0.5f, 4.25f), sdkViews = false,
        };
        // The frames' step counts, 1, 2 and 0, add up to the three steps added below.
        m.frames.Add(new MatchReplay.Frame(0.016f, 1f, 1));
        m.frames.Add(new MatchReplay.Frame(0.05f, 0.5f, 2));
        m.frames.Add(new MatchReplay.Frame(0.004f, 1f, 0));
        // The first step has no control; the other two set different flags, one with move and one
        // with axes, so that both forms of a step pass through the file.
        m.steps.Add(new MatchReplay.Step());
        m.steps.Add(new MatchReplay.Step { hasControl = true, botDraws = 5, control = new PlayerControl { open = true, pressed = true, touch = new Vector2(0.5f, 0.3f), move = new Vector2(1, 0) } });
        m.steps.Add(new MatchReplay.Step { hasControl = true, control = new PlayerControl { open = true, touching = true, released = true, fineAim = true, touch = new Vector2(0.52f, 0.31f), axes = new Vector2(-1, 0) } });
        m.breaks.Add(new MatchReplay.Break(3, new Vector3(1.5f, 0.2f, 4f)));
        return m;
    }

    private static byte[] Bytes(MatchReplay m)
    {
        var ms = new MemoryStream();
        ReplayFile.Write(ms, m);
        return ms.ToArray();
    }

    [Fact]
    public void A_replay_file_keeps_every_value()
    {
        var m = Fixture();
        var back = ReplayFile.Read(new MemoryStream(Bytes(m)), "1.0.0");
        Assert.Equal((m.seed, m.draws, m.effectsSeed, m.effectsDraws, m.time, m.fixedTime, m.unscaledTime, m.fixedAccumulator, m.frameCount, m.firstFrameCount, m.clockTicks),
            (back.seed, back.draws, back.effectsSeed, back.effectsDraws, back.time, back.fixedTime, back.unscaledTime, back.fixedAccumulator, back.frameCount, back.firstFrameCount, back.clockTicks));
        Assert.Equal((m.firstRunInSession, m.sessionFirstWinReached, m.aimControl, m.dragGain, m.keySpeed, m.level, m.result),
            (back.firstRunInSession, back.sessionFirstWinReached, back.aimControl, back.dragGain, back.keySpeed, back.level, back.result));
        Assert.Equal((m.adShowing, m.sdkViews), (back.adShowing, back.sdkViews));
        Assert.Equal(m.record, back.record);
        Assert.Equal(m.tuning, back.tuning);
        Assert.Equal(m.frames, back.frames);
        // Compared value by value, so the check does not rest on how Step itself defines equality.
        Assert.Equal(m.steps.Select(s => (s.hasControl, s.control, s.botDraws)), back.steps.Select(s => (s.hasControl, s.control, s.botDraws)));
        Assert.Equal(m.breaks, back.breaks);
    }

    /// <summary>
    /// Each name picks an arm of the switch in the test below, and a name without an arm throws
    /// ArgumentException. The second text need only be part of the refusal's message.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "cut in half", "damaged" },
        { "another version", "recorded with Kalder 0.9.1; this is Kalder 1.0.0" },
        { "a byte of the payload flipped", "damaged" },
        { "a byte of the checksum flipped", "checksum does not match" },
        { "not a replay", "not a Kalder replay" },
        { "empty", "not a Kalder replay" },
        { "another format", "format 9" },
        { "a huge length", "length is out of range" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_damaged_or_of_another_version_is_refused_with_a_clear_message(string fault, string message)
    {
        byte[] good = Bytes(Fixture());
        // Offset of the payload length: 8 + 2 + 2 + 5 = 17 for version 1.0.0, so a fixture version
        // of another length would move it. The format number sits at 8, the length takes bytes 17
        // to 20, and the checksum follows from 21, which puts the flipped checksum byte at 26.
        int header = 8 + 2 + 2 + "1.0.0".Length;
        // The other version is written out as a whole file, so that only its version is wrong. For
        // the huge length, 0x7f goes into the highest of the four length bytes, making it over two
        // billion.
        byte[] bad = fault switch
        {
            "cut in half" => good[..(good.Length / 2)],
            "another version" => Bytes(Fixture("0.9.1")),
            "a byte of the payload flipped" => Flip(good, good.Length - 3),
            "a byte of the checksum flipped" => Flip(good, header + 4 + 5),
            "not a replay" => "{\"levels\": []}"u8.ToArray(),
            "empty" => [],
            "another format" => Patched(good, 8, 9),
            "a huge length" => Patched(good, header + 3, 0x7f),
            _ => throw new ArgumentException(fault),
        };
        // Assert.Throws accepts this exact type only, so an end-of-stream or out-of-memory
        // exception escaping from the reader fails the test.
        var e = Assert.Throws<ReplayRefused>(() => ReplayFile.Read(new MemoryStream(bad), "1.0.0"));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// XOR with a non-zero value is certain to change the byte, whatever it held.
    /// </summary>
    private static byte[] Flip(byte[] b, int at) => Patched(b, at, (byte)(b[at] ^ 0x5a));

    private static byte[] Patched(byte[] b, int at, byte value)
    {
        var copy = (byte[])b.Clone();
        copy[at] = value;
        return copy;
    }

    [Fact]
    public void A_missing_file_is_refused_and_the_folder_keeps_the_last_twenty_matches_oldest_removed_first()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kalder-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder itself does not exist yet either, and that too must come out as
            // ReplayRefused; the first Add below then has to create it.
            Assert.Contains("no replay at", Assert.Throws<ReplayRefused>(() => ReplayFile.Read(Path.Combine(dir, "none.kreplay"), "1.0.0")).Message);
            var m = Fixture();
            for (int i = 1; i <= 23; i++)
            {
                // One object serves for all the matches, which works because Add writes it out
                // before the next name is set.
                m.result = "match " + i;
                ReplayFolder.Add(dir, m);
            }
            var kept = ReplayFolder.List(dir);
            Assert.Equal(ReplayFolder.KEEP, kept.Count);
            // 23 added less the 20 kept leaves 1 to 3 removed, so the list, oldest first, starts
            // at match 4.
            Assert.Equal("match 4", ReplayFile.Read(kept[0], "1.0.0").result);
            Assert.Equal("match 23", ReplayFile.Read(ReplayFolder.Newest(dir)!, "1.0.0").result);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_random_source_is_rebuilt_from_its_seed_and_count_whatever_was_drawn()
    {
        var a = new SeededRandom(17);
        // Three calls a round make 150 draws: each kind of call must count as exactly one, or the
        // rebuilt source would start at the wrong place.
        for (int i = 0; i < 50; i++) { a.NextDouble(); a.Next(3); a.Next(-5, 90); }
        var b = SeededRandom.At(17, a.draws);
        Assert.Equal(150, a.draws);
        Assert.Equal(a.NextDouble(), b.NextDouble());
        Assert.Equal(a.Next(1000), b.Next(1000));
    }
}
