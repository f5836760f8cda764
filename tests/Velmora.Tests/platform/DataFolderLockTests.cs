/*
 * Checks the three answers of DataFolderLock.TryTake: a lock without a problem, null with a
 * problem when another owner holds the folder, and null without one when no lock can be made. Only
 * the second is a reason not to start.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests never share a folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_folder_is_held_by_one_owner_and_free_again_once_it_lets_go()
    {
        DataFolderLock? first = DataFolderLock.TryTake(folder, out string? none);
        Assert.NotNull(first);
        Assert.Null(none);

        Assert.Null(DataFolderLock.TryTake(folder, out string? problem));
        Assert.Contains("is in use by another running copy", problem);

        first!.Dispose();
        using DataFolderLock? second = DataFolderLock.TryTake(folder, out problem);
        Assert.NotNull(second);
        Assert.Null(problem);
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_copy_does_not_keep_the_next_start_out()
    {
        Directory.CreateDirectory(folder);
        // The file exists but nobody holds it, so its presence alone must not count as a lock.
        File.WriteAllText(Path.Combine(folder, DataFolderLock.FILE_NAME), "99999\n");

        using DataFolderLock? taken = DataFolderLock.TryTake(folder, out string? problem);

        Assert.NotNull(taken);
        Assert.Null(problem);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_does_not_stop_the_start()
    {
        Directory.CreateDirectory(folder);
        // A directory in the lock file's place keeps the file from being created.
        Directory.CreateDirectory(Path.Combine(folder, DataFolderLock.FILE_NAME));

        Assert.Null(DataFolderLock.TryTake(folder, out string? problem));
        Assert.Null(problem);
    }
}
