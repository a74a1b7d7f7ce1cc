/*
 * Measures the mean time to turn a generated save into bytes and back, first in memory and then
 * through a file store in a temporary folder. Build makes the save once, and the same object is
 * serialized in every round. The in-memory loops run first, and the file figures include the
 * codec's work too, so the difference between the two shows roughly what the store adds.
 */
using System.Diagnostics;
using Quorvane.Engine.Platform;

namespace Quorvane.Benchmarks;

/// <summary>Times writing and reading a save image (in memory and through the file store).</summary>
public static class SaveBenchmark
{
    public static int Run(string[] args)
    {
        // A missing or unreadable number gives 5000. Zero or less is accepted and yields a save
        // with no collections.
        int count = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 5000;
        var save = Build(count);

        byte[] bytes = SerializeHelper.Serialize(save);
        SerializeHelper.Deserialize<Save>(bytes); // warm up the codec
        const int rounds = 50;

        var watch = Stopwatch.StartNew();
        // The last round's bytes are kept: the read loop below decodes them and the report prints
        // their length.
        for (int i = 0; i < rounds; i++) bytes = SerializeHelper.Serialize(save);
        double write = watch.Elapsed.TotalMilliseconds / rounds;

        watch.Restart();
        for (int i = 0; i < rounds; i++) SerializeHelper.Deserialize<Save>(bytes);
        double read = watch.Elapsed.TotalMilliseconds / rounds;

        // The random name gives each run its own folder, so the recursive delete below removes
        // only what this run wrote. The delete comes after the last time is read and is not
        // counted.
        string dir = Path.Combine(Path.GetTempPath(), "quorvane-bench-" + Guid.NewGuid().ToString("N"));
        var store = new FileStore(dir);
        string path = Path.Combine(store.DefaultSettings.DefaultPath, "SaveFile1.data");
        watch.Restart();
        for (int i = 0; i < rounds; i++) store.WriteBytes(path, SerializeHelper.Serialize(save));
        double fileWrite = watch.Elapsed.TotalMilliseconds / rounds;
        watch.Restart();
        for (int i = 0; i < rounds; i++) SerializeHelper.Deserialize<Save>(store.ReadBytes(path));
        double fileRead = watch.Elapsed.TotalMilliseconds / rounds;
        Directory.Delete(dir, true);

        Console.WriteLine($"save image: {count} entities, {bytes.Length} bytes");
        Console.WriteLine($"  serialize            {write,8:F3} ms");
        Console.WriteLine($"  deserialize          {read,8:F3} ms");
        Console.WriteLine($"  write file (atomic)  {fileWrite,8:F3} ms");
        Console.WriteLine($"  read file            {fileRead,8:F3} ms");
        return 0;
    }

    // A save of the shape the game writes: the top-level components, one holding a database
    // whose collections cache many entities, each entity with a few members.
    private static Save Build(int count)
    {
        var save = new Save { index = 1, Id = 1 };
        var db = new DBComponent();
        save.entities.Add(db);
        save.entities.Add(new RoleComponent { lastLoginTime = 1_700_000_000 });
        db.childrenDB = new HashSet<Entity>();
        // 5000 entities make 10 collections of 500, while 25 make 12 of 2 and a last one of 1. The
        // minimum of 1 matters for counts under 10: with 0 the inner loop would never advance made
        // and the outer loop would not end.
        int perCollection = Math.Max(1, count / 10);
        for (int c = 0, made = 0; made < count; c++)
        {
            var collection = new DBCollection { Id = 1000 + c, typeName = "Quorvane.RoleComponent#" + c };
            db.childrenDB.Add(collection);
            // made runs on across collections, so each entity's key and Id are unique in the whole
            // save.
            for (int i = 0; i < perCollection && made < count; i++, made++)
                collection.childDict[made] = new RoleComponent { Id = made, lastLoginTime = made * 7L };
        }
        return save;
    }
}
