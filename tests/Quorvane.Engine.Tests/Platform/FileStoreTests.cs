/*
 * Exercises FileStore against real files in a temporary folder with a fresh name for each test.
 * Ordinary writes are checked by reading the file and its backup, while FailingStore overrides the
 * content-writing step to break a write halfway. Several tests also list the folder, so that a
 * leftover temporary file shows up as well as wrong bytes.
 */
using Quorvane.Engine.Platform;

namespace Quorvane.Engine.Tests.Platform;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// Named here but not created, so the first write has to make the folder. Dispose checks for it
    /// because the default-folder test writes nothing.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quorvane-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private sealed class FailingStore : FileStore
    {
        public FailingStore(string folder) : base(folder) { }

        protected override void WriteContent(Stream stream, ReadOnlySpan<byte> bytes)
        {
            // Half the bytes reach the stream before the failure: 50 of the 100 the tests pass.
            // Partial content therefore exists somewhere and must not end up under the real name.
            stream.Write(bytes[..(bytes.Length / 2)]);
            throw new IOException("disk pulled out midway");
        }
    }

    [Fact]
    public void Writes_reads_and_keeps_the_previous_file_as_backup()
    {
        var store = new FileStore(dir);
        string path = Path.Combine(store.DefaultSettings.DefaultPath, "SaveFile1.data");
        Assert.False(store.Exists(path));

        store.WriteBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, store.ReadBytes(path));
        // A first write has no earlier file to keep, so the backup appears with the second.
        Assert.False(File.Exists(FileStore.BackupPathOf(path)));

        store.WriteBytes(path, new byte[] { 4, 5 });
        Assert.Equal(new byte[] { 4, 5 }, store.ReadBytes(path));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(FileStore.BackupPathOf(path)));
        Assert.Equal(new[] { "SaveFile1.data", "SaveFile1.data.bak" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_write_failing_midway_leaves_the_old_file_whole_and_no_temporary_file()
    {
        var path = Path.Combine(dir, "SaveFile1.data");
        new FileStore(dir).WriteBytes(path, new byte[] { 9, 9, 9, 9 });

        Assert.Throws<IOException>(() => new FailingStore(dir).WriteBytes(path, new byte[100]));

        Assert.Equal(new byte[] { 9, 9, 9, 9 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "SaveFile1.data" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_first_write_failing_midway_leaves_no_file()
    {
        var path = Path.Combine(dir, "SaveFile1.data");
        Assert.Throws<IOException>(() => new FailingStore(dir).WriteBytes(path, new byte[100]));
        Assert.False(File.Exists(path));
        // GetFiles throws on a missing folder, so this also shows that the folder was made before
        // the content failed.
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void Move_aside_keeps_the_bytes_under_a_new_name_each_time()
    {
        var store = new FileStore(dir);
        var path = Path.Combine(dir, "SaveFile1.data");
        store.WriteBytes(path, new byte[] { 7 });
        string first = store.MoveAside(path);
        // The move left the path free, so the same name is written and moved again. The two new
        // names must differ, or the second move would collide with the first.
        store.WriteBytes(path, new byte[] { 8 });
        string second = store.MoveAside(path);

        Assert.False(File.Exists(path));
        Assert.NotEqual(first, second);
        Assert.StartsWith(path + ".damaged-", first);
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(first));
        Assert.Equal(new byte[] { 8 }, File.ReadAllBytes(second));
    }

    [Fact]
    public void Default_store_uses_the_saves_data_folder()
    {
        Assert.Equal(DataFolders.Saves, new FileStore().DefaultSettings.DefaultPath);
    }
}
