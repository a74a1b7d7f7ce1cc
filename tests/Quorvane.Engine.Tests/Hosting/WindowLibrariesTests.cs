using Quorvane.Engine.Hosting;

namespace Quorvane.Engine.Tests.Hosting;

public class WindowLibrariesTests
{
    [Fact]
    public void Only_existing_libraries_of_the_system_folders_or_the_games_own_are_loaded_from_the_list()
    {
        if (!OperatingSystem.IsLinux()) return;
        // a real library of the system's folders, wherever this machine keeps its C library
        string system = WindowLibraries.Mapped().First(p => Path.GetFileName(p).StartsWith("libc.so", StringComparison.Ordinal));
        string own = Path.Combine(AppContext.BaseDirectory, "libtest-own.so");
        string elsewhere = Path.Combine(Path.GetTempPath(), $"libtest-{Guid.NewGuid():N}.so");
        File.WriteAllBytes(own, Array.Empty<byte>());
        File.WriteAllBytes(elsewhere, Array.Empty<byte>());
        try
        {
            var usable = WindowLibraries.Usable(new[]
            {
                system,
                "  " + system + "  ",                                   // spaces around: the same library
                own,
                elsewhere,                                               // a folder anyone may write to
                "libGL.so.1",                                            // not a full path
                "/usr/lib/../tmp/libevil.so",                            // climbs out of the system folder
                "/usr/lib/x86_64-linux-gnu/libnot-there-at-all.so.1",   // gone since the list was written
                "/etc/passwd",                                           // not a library
                "",
            });
            Assert.Equal(new[] { system, system, own }, usable);
        }
        finally
        {
            File.Delete(own);
            File.Delete(elsewhere);
        }
    }

    [Fact]
    public void The_list_notes_the_libraries_mapped_since_and_is_not_rewritten_while_they_stay_the_same()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Directory.CreateTempSubdirectory("quorvane-libraries-").FullName;
        try
        {
            string list = WindowLibraries.ListFileIn(dir);
            var before = WindowLibraries.Mapped();
            string noted = before.First();
            before.Remove(noted); // as if it had been mapped since
            WindowLibraries.Record(list, before);
            Assert.Equal(new[] { noted }, File.ReadAllLines(list));
            var written = File.GetLastWriteTimeUtc(list);
            File.SetLastWriteTimeUtc(list, written.AddHours(-1));
            WindowLibraries.Record(list, before);
            Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(list));
        }
        finally { Directory.Delete(dir, true); }
    }
}
