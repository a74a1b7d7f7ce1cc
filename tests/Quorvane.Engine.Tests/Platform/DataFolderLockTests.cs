/*
 * Checks that a data folder has a single holder at a time, and that a folder which cannot be
 * locked gives a reason instead of looking occupied.
 */
using Quorvane.Engine.Platform;

namespace Quorvane.Engine.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quorvane-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_folder_is_held_by_one_game_at_a_time_and_free_again_when_it_ends()
    {
        string folder = Path.Combine(dir, "data");   // made by the first taker
        using (var first = DataFolderLock.Take(folder))
        {
            Assert.False(first.HeldElsewhere);
            Assert.Null(first.NotTaken);
            // A refused take still returns an object, so the caller reads HeldElsewhere instead of
            // catching an exception. It is disposed before first, whose end frees the folder.
            using var second = DataFolderLock.Take(folder);
            Assert.True(second.HeldElsewhere);
        }
        using var again = DataFolderLock.Take(folder);
        Assert.False(again.HeldElsewhere);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_lock_file_says_why_and_is_not_taken_for_held()
    {
        string folder = Path.Combine(dir, "file");
        // With a plain file at this path, no directory can be made there.
        File.WriteAllText(folder, "a file where the data folder should be");
        using var taken = DataFolderLock.Take(folder);
        Assert.False(taken.HeldElsewhere);
        Assert.NotNull(taken.NotTaken);
    }
}
