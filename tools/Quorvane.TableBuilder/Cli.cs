/*
 * Builds the binary table files from the design sources, checks the files on disk against those
 * sources, or writes the code generated from the schema. Run settles the command and the two
 * folders, then loads and encodes the whole design set in memory before it touches the output
 * folder, so an error found in the sources leaves the existing tables as they were. A check passes
 * the same encoded bytes to Drift, which only reads and reports.
 */
namespace Quorvane.TableBuilder;

public static class Cli
{
    public const string TableExtension = ".bytes";

    /// <summary>
    /// Returns the exit code: 0 for success or help, 1 for design errors or drifted tables, 2 for
    /// bad arguments or folders that cannot be found.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string command = "build";
        string? design = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The last command given wins: "check build" builds.
                case "build" or "check" or "code": command = args[i]; break;
                // Taking the value with ++i keeps a folder named "build" from being read as a
                // command. A trailing --design has no value, fails the guard and ends as an
                // unknown argument.
                case "--design" when i + 1 < args.Length: design = args[++i]; break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "-h" or "--help":
                    stdout.WriteLine("usage: Quorvane.TableBuilder [build|check|code] [--design DIR] [--out DIR]");
                    return 0;
                default:
                    stderr.WriteLine($"unknown argument: {args[i]}");
                    return 2;
            }
        }
        // what is not given comes from the repository, when there is one
        string? root = FindRepositoryRoot();
        design ??= Below(root, "content", "design");
        output ??= command == "code" ? Below(root, "src", "Quorvane", "data", "config", "Generated") : Below(root, "content", "Configs");
        // A null here means that a folder was not given and no repository was found to supply it;
        // with both options given, no repository is needed.
        if (design == null || output == null)
        {
            stderr.WriteLine("cannot find the repository (content/content.yaml); give --design and --out");
            return 2;
        }
        // Handled before the design is loaded, so errors in the design sources do not block code
        // generation.
        if (command == "code")
        {
            Directory.CreateDirectory(output);
            foreach (var (name, text) in CodeGen.Generate(Schema.Load()))
            {
                string path = Path.Combine(output, name);
                // An unchanged file is left alone and keeps its write time, so tools that compare
                // timestamps see no change.
                if (File.Exists(path) && File.ReadAllText(path) == text) continue;
                File.WriteAllText(path, text);
                stdout.WriteLine($"wrote {path}");
            }
            return 0;
        }
        var set = DesignSet.Load(design);
        if (set.Errors.Count > 0)
        {
            foreach (var e in set.Errors) stderr.WriteLine(Path.Combine(design, e.ToString()));
            stderr.WriteLine($"{set.Errors.Count} error(s) in the design sources; no table written");
            return 1;
        }
        var files = Encoder.EncodeAll(set);
        if (command == "check")
        {
            var drift = Drift(files, output);
            foreach (var d in drift) stderr.WriteLine(d);
            if (drift.Count > 0)
            {
                stderr.WriteLine("the table files differ from the design sources; run the table builder");
                return 1;
            }
            stdout.WriteLine($"{files.Count} tables match the design sources");
            return 0;
        }
        Directory.CreateDirectory(output);
        int written = 0;
        foreach (var (name, bytes) in files)
        {
            string path = Path.Combine(output, name + TableExtension);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(path, bytes);
            written++;
        }
        // A table dropped from the design would otherwise leave its old file behind and fail the
        // next check. Every .bytes file directly in this folder that matches no table is deleted,
        // so keep no others here.
        foreach (var stale in Directory.GetFiles(output, "*" + TableExtension))
            if (!files.ContainsKey(Path.GetFileNameWithoutExtension(stale)))
            {
                File.Delete(stale);
                stdout.WriteLine($"removed {stale}");
            }
        stdout.WriteLine($"{files.Count} tables built from {design}, {written} changed, in {output}");
        return 0;
    }

    /// <summary>One line per table file that is missing, extra or different from the sources.</summary>
    public static List<string> Drift(Dictionary<string, byte[]> files, string folder)
    {
        var drift = new List<string>();
        foreach (var (name, bytes) in files)
        {
            string path = Path.Combine(folder, name + TableExtension);
            if (!File.Exists(path)) drift.Add($"{path}: missing");
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) drift.Add($"{path}: differs from its design source");
        }
        // GetFiles throws on a missing folder; in that case the loop above has already reported
        // each table as missing.
        if (Directory.Exists(folder))
            foreach (var f in Directory.GetFiles(folder, "*" + TableExtension))
                if (!files.ContainsKey(Path.GetFileNameWithoutExtension(f))) drift.Add($"{f}: no table of this name");
        return drift;
    }

    /// <summary>
    /// Passes a null root through, so that Run can report it instead of Path.Combine throwing.
    /// </summary>
    private static string? Below(string? root, params string[] parts) => root == null ? null : Path.Combine([root, .. parts]);

    public static string? FindRepositoryRoot()
    {
        // Climbs from the current directory first, then from the program's own folder, so the
        // repository the user stands in wins over the one holding the program.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "content.yaml"))) return dir.FullName;
        return null;
    }
}
