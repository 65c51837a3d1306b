/*
 * Checks that edited data files take effect at the next scene load, that broken edits leave the
 * values already in use, and that the source data folder is found from a folder of binaries. The
 * constructor copies the data files to a temporary folder and points two statics at it,
 * DataFiles.folder and DataReloader.active. A reload test changes a file, usually through Edit,
 * which also stamps a chosen write time, then calls scene.Load and compares the text from Played
 * with the expected one.
 */
using Kalder.Tests.Match;

namespace Kalder.Tests.Levels;

/// <summary>Edits to a copy of the data folder while a scene runs, read at the next scene load; file times are set, never waited for.</summary>
public sealed class DataReloadTests : IDisposable
{
    /// <summary>
    /// Base of the times Edit stamps: minutes 1 and 2 give 16:01 and 16:02, so two edits in one
    /// test differ however fast they run.
    /// </summary>
    private static readonly DateTime EDITED = new(2026, 3, 14, 16, 0, 0, DateTimeKind.Utc);

    private readonly string data = Directory.CreateTempSubdirectory("kalder-data").FullName;
    /// <summary>
    /// Read before the constructor body redirects DataFiles.folder, so it still names the folder
    /// with the unedited files.
    /// </summary>
    private readonly string previousFolder = DataFiles.folder;
    private readonly WorldScene scene;

    public DataReloadTests()
    {
        foreach (var file in new[] { PelloraGameConfig.LEVELS_FILE, PelloraGameConfig.ENVIRONMENTS_FILE, PelloraGameConfig.SHIPPED_FILE, FormationData.FILE, LevelCollection.TEMPLATES_FILE })
            File.Copy(Path.Combine(previousFolder, file), Path.Combine(data, file));
        // Must come before the reloader, which needs the scene's folder as the place for the
        // player's own files.
        scene = new WorldScene();
        // the scene's game reads its data files from the copy
        DataFiles.folder = data;
        DataReloader.active = new DataReloader(data, scene.folder.dir);
        Debug.recent.Clear();
    }

    public void Dispose()
    {
        // The reloader goes first, while both folders it was given still exist.
        DataReloader.active = null;
        scene.Dispose();
        // Registered formations are static, so an edited set would otherwise carry over into later
        // tests.
        FormationTemplates.Register(FormationData.LoadShipped());
        Directory.Delete(data, true);
    }

    /// <summary>
    /// Passes the file's current text to the change, or an empty text when the file does not exist
    /// yet. The time is set after the write, because writing stamps the current time.
    /// </summary>
    private string Edit(string folder, string file, Func<string, string> change, int minutes = 1)
    {
        string path = Path.Combine(folder, file);
        File.WriteAllText(path, change(File.Exists(path) ? File.ReadAllText(path) : ""));
        File.SetLastWriteTimeUtc(path, EDITED.AddMinutes(minutes));
        return path;
    }

    /// <summary>The first stage's block and opponent counts and the opponents' scale.</summary>
    private string Played()
    {
        var stage = scene.world.stages[0];
        return $"{stage.blockFormation!.GetComponentsInChildren<Block>(true).Length} blocks, "
               + $"{stage.GetComponentsInChildren<Opponent>(true).Length} opponents, scale {Pellora.gameConfig.enemyScale}";
    }

    // The first row of the formations file with this spacing is the first tutorial's.
    private const string TUTORIAL_ROW = "\"count\": 3, \"spacing\": 1.3";
    private const string FIRST_STAGE = "\"name\": \"Tutorial1\"";
    private const string SHIPPED = "3 blocks, 1 opponents, scale 1";

    /// <summary>
    /// An edit starting with "=" replaces the whole file with what follows; otherwise "from|to"
    /// swaps the first match. So the first row turns count 3 into 5 and expects 5 blocks, while the
    /// broken rows expect the shipped result.
    /// </summary>
    public static TheoryData<string, bool, string, string, string> Cases => new()
    {
        // file, in the player's folder, its new text from the old, what the next scene plays, the log line
        { FormationData.FILE, false, $"{TUTORIAL_ROW}|\"count\": 5, \"spacing\": 1.3", "5 blocks, 1 opponents, scale 1", "Reloaded formations.json" },
        { FormationData.FILE, false, "=// gone\n{ \"player\": ", SHIPPED, "Could not reload" },
        { FormationData.FILE, false, "=[]", SHIPPED, "not a JSON object; the formations stay" },
        { PelloraGameConfig.LEVELS_FILE, false, $"{FIRST_STAGE}|\"name\": \"Row4\"", "4 blocks, 2 opponents, scale 1", "Reloaded levels.json" },
        { PelloraGameConfig.LEVELS_FILE, false, "={ \"levels\": ", SHIPPED, "Could not reload" },
        { PelloraGameConfig.LEVELS_FILE, false, "={ \"levels\": { \"firstLevels\": [], \"basicLevels\": [] } }", SHIPPED, "no regular levels" },
        { PelloraGameConfig.OVERRIDE_FILE, true, "={ \"enemyScale\": 1.5 }", "3 blocks, 1 opponents, scale 1.5", "Reloaded gameconfig.json" },
        { PelloraGameConfig.OVERRIDE_FILE, true, "={ \"enemyScale\": ", SHIPPED, "Could not reload" },
        { PelloraGameConfig.SHIPPED_FILE, false, "\"enemyScale\": 1,|\"enemyScale\": 1.25,", "3 blocks, 1 opponents, scale 1.25", "Reloaded gameconfig.json" },
        { PelloraGameConfig.SHIPPED_FILE, false, "=nonsense", SHIPPED, "Could not reload" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_edit_is_read_at_the_next_scene_load_and_a_broken_one_keeps_what_was_there(string file, bool players, string edit, string played, string log)
    {
        // Fixes the starting point, so a different result later can only come from the edit.
        Assert.Equal(SHIPPED, Played());
        Func<string, string> change = edit.StartsWith('=') ? _ => edit[1..] : text =>
        {
            var (from, to) = (edit.Split('|')[0], edit.Split('|')[1]);
            // Fails clearly if the shipped data no longer holds the text; IndexOf would otherwise
            // give -1 and the slice would throw.
            Assert.Contains(from, text);
            int at = text.IndexOf(from, StringComparison.Ordinal);
            return text[..at] + to + text[(at + from.Length)..];
        };
        Edit(players ? scene.folder.dir : data, file, change);
        scene.Load();
        Assert.Equal(played, Played());
        // One message must hold both the expected text and the file name, so a log line about
        // another file does not count.
        Assert.Contains(Debug.recent, l => l.message.Contains(log) && l.message.Contains(file));

        // Nothing changed since: the next load reads nothing again and plays the same.
        Debug.recent.Clear();
        scene.Load();
        Assert.Equal(played, Played());
        // Ignoring case matches both "Reloaded" and "Could not reload", so a broken file is not
        // tried again either while its time stays the same.
        Assert.DoesNotContain(Debug.recent, l => l.message.Contains("reload", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_broken_edit_is_tried_again_when_it_is_fixed()
    {
        // A lone brace is malformed JSON, so the shipped formations must stay in use.
        Edit(data, FormationData.FILE, _ => "{", minutes: 1);
        scene.Load();
        Assert.Equal(SHIPPED, Played());
        // Starts from the unedited file, since the copy now holds only a brace. The later minute
        // is what makes the reloader read it again.
        Edit(data, FormationData.FILE, _ => File.ReadAllText(Path.Combine(previousFolder, FormationData.FILE)).Replace(TUTORIAL_ROW, "\"count\": 2, \"spacing\": 1.3"), minutes: 2);
        scene.Load();
        Assert.Equal("2 blocks, 1 opponents, scale 1", Played());
    }

    [Fact]
    public void Only_the_file_time_counts()
    {
        string path = Path.Combine(data, FormationData.FILE);
        var time = File.GetLastWriteTimeUtc(path);
        File.WriteAllText(path, File.ReadAllText(path).Replace(TUTORIAL_ROW, "\"count\": 5, \"spacing\": 1.3"));
        // Puts the old time back over the new content, so the five-block row must go unnoticed
        // until the time moves.
        File.SetLastWriteTimeUtc(path, time);
        scene.Load();
        Assert.Equal(SHIPPED, Played());
        // An older time is a change too: a file put back from a copy.
        File.SetLastWriteTimeUtc(path, time.AddDays(-1));
        scene.Load();
        Assert.Equal("5 blocks, 1 opponents, scale 1", Played());
    }

    /// <summary>
    /// In the first row the search climbs from net10.0 up to repo, which has src/Kalder/data below
    /// it; the second shows that the starting folder itself counts. The last two fail because the
    /// project folder has another name, or the tree is not below a folder on the way up.
    /// </summary>
    public static TheoryData<string, string, bool> SourceTrees => new()
    {
        // the folder with a level list, the folder looked up from, found
        { "repo/src/Kalder/data", "repo/src/Kalder.Desktop/bin/Release/net10.0", true },
        { "repo/src/Kalder/data", "repo", true },
        { "repo/src/Other/data", "repo/src/Kalder.Desktop/bin", false },
        { "elsewhere/src/Kalder/data", "repo/bin", false },
    };

    [Theory]
    [MemberData(nameof(SourceTrees))]
    public void The_source_data_is_found_above_the_binaries(string levels, string from, bool found)
    {
        Directory.CreateDirectory(Path.Combine(data, levels));
        // An empty object is enough: the file's presence marks the folder, not its levels.
        File.WriteAllText(Path.Combine(data, levels, PelloraGameConfig.LEVELS_FILE), "{}");
        Directory.CreateDirectory(Path.Combine(data, from));
        string? result = DataReloader.FindSourceData(Path.Combine(data, from));
        Assert.Equal(found ? Path.Combine(data, levels) : null, result);
    }
}
