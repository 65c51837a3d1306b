/*
 * Puts a symbolic link that cannot be followed where the save record belongs, then loads and saves
 * over it. The link has to survive, which shows that no save replaced it, while coins earned
 * meanwhile stay in Var.saveData. Saving comes back with a later Var.Load that no longer meets the
 * link.
 */
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

/// <summary>A record file that exists but cannot be opened at all: it is never replaced, and play goes on.</summary>
public class UnopenableRecordTests
{
    public static TheoryData<string> LINKS => new() { "loop", "nowhere" };

    /// <summary>
    /// "loop" points the link at itself and "nowhere" at a folder that is never created, so in both
    /// cases the name exists but opening it fails.
    /// </summary>
    private static void Link(SaveTestFolder folder, string how) =>
        File.CreateSymbolicLink(folder.SavePath, how == "loop" ? folder.SavePath : Path.Combine(folder.dir, "gone", "saveData.bin"));

    [Theory]
    [MemberData(nameof(LINKS))]
    public void An_unopenable_record_is_reported_left_alone_and_play_goes_on_in_memory(string how)
    {
        using var folder = new SaveTestFolder();
        Link(folder, how);
        Debug.recent.Clear();

        Var.Load();

        Assert.Contains(Debug.recent, l => l.level == LogLevel.Error && l.message.StartsWith("Could not open the save record " + folder.SavePath));
        Assert.Equal("2.5", Var.saveData.saveVersion);
        Var.saveData.currency.AddCoins(50);
        Var.Save();
        Var.Save();
        // LinkTarget is null for a regular file, so a value here means the link was not replaced.
        Assert.NotNull(new FileInfo(folder.SavePath).LinkTarget);
        Assert.Equal(new[] { "saveData.bin" }, folder.Files());
        Assert.True(SaveNotice.Due);
        // Var.Save ran twice, yet the refusal is logged once.
        Assert.Single(Debug.recent, l => l.message.StartsWith("Not writing the save record"));
        Assert.Equal(50, Var.saveData.currency.GetCoins());
    }

    [Fact]
    public void With_an_unopenable_record_the_backup_is_played_in_memory_and_kept()
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        Var.saveData.currency.AddCoins(70);
        Var.Save();
        // Saved twice so that the backup holds the 70 coins too.
        Var.Save();
        byte[] backup = File.ReadAllBytes(folder.BackupPath);
        File.Delete(folder.SavePath);
        Link(folder, "loop");

        // With an empty record in memory, the 70 coins can only come from the backup.
        Var.saveData = new Var.SaveData();
        Var.Load();
        Var.Save();

        Assert.Equal(70, Var.saveData.currency.GetCoins());
        Assert.Equal(backup, File.ReadAllBytes(folder.BackupPath));
        Assert.NotNull(new FileInfo(folder.SavePath).LinkTarget);
    }

    [Fact]
    public void The_next_start_with_a_readable_record_saves_again()
    {
        using var folder = new SaveTestFolder();
        Link(folder, "loop");
        Var.Load();
        File.Delete(folder.SavePath);

        Var.saveData = new Var.SaveData();
        Var.Load();
        Var.Save();

        Assert.True(File.Exists(folder.SavePath));
        Assert.False(SaveNotice.Due);
    }
}
