
namespace Kalder.Engine.Tests.Services;

public class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kalder-lock").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_folder_is_claimed_by_one_game_at_a_time_and_free_again_when_it_ends()
    {
        using (var first = DataFolderLock.TryTake(dir, out bool firstInUse))
        {
            Assert.NotNull(first);
            Assert.False(firstInUse);
            Assert.Null(DataFolderLock.TryTake(dir, out bool secondInUse));
            Assert.True(secondInUse);
        }
        // the lock file stays, and is no obstacle
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FILE_NAME)));
        using var again = DataFolderLock.TryTake(dir, out bool inUse);
        Assert.NotNull(again);
        Assert.False(inUse);
    }

    [Fact]
    public void Games_on_folders_of_their_own_do_not_meet()
    {
        string other = Directory.CreateDirectory(Path.Combine(dir, "other")).FullName;
        using var first = DataFolderLock.TryTake(dir, out _);
        using var second = DataFolderLock.TryTake(other, out bool inUse);
        Assert.NotNull(second);
        Assert.False(inUse);
    }

    [Fact]
    public void A_folder_where_no_lock_file_can_be_made_is_not_taken_for_one_in_use()
    {
        // a file where the folder should be stands for a folder nothing can be written to
        string notAFolder = Path.Combine(dir, "file");
        File.WriteAllText(notAFolder, "");
        Assert.Null(DataFolderLock.TryTake(notAFolder, out bool inUse));
        Assert.False(inUse);
    }
}
