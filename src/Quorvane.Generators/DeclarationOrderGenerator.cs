using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Quorvane.Generators
{
    /// <summary>
    /// Writes the full names of the classes, structs, interfaces, enums and delegates declared in
    /// the project's source, in declaration order: file by file, each file's types in the order
    /// they are written (an outer type before the types nested in it). Files are ordered by their
    /// path below the project; a project may list folders (the MSBuild property
    /// <c>DeclarationOrder</c>, separated by commas: the compiler's view of build properties ends a value at a semicolon) whose files come first, in that order, before the
    /// rest. A type declared in several files (partial) stands at its first declaration. Type
    /// registration reads this list, so the order of systems and handlers follows where and in
    /// what order they are written, never their names.
    /// </summary>
    [Generator]
    public sealed class DeclarationOrderGenerator : IIncrementalGenerator
    {
        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            // each file's types are read from its syntax alone: an edit re-reads that file only
            var files = context.SyntaxProvider
                .CreateSyntaxProvider(static (node, _) => node is CompilationUnitSyntax, static (ctx, ct) => FileTypes.Read((CompilationUnitSyntax)ctx.Node, ct))
                .Where(static f => f.Names.Length > 0)
                .Collect();
            var folders = context.AnalyzerConfigOptionsProvider.Select(static (o, _) =>
                (Property(o, "build_property.ProjectDir").Replace('\\', '/'), Property(o, "build_property.DeclarationOrder")));
            var engine = context.CompilationProvider.Select(static (c, _) =>
                c.GetTypeByMetadataName("Quorvane.Engine.Core.DeclaredTypesAttribute") != null ? c.AssemblyName ?? "" : null);
            context.RegisterSourceOutput(files.Combine(folders).Combine(engine), static (spc, input) =>
            {
                var ((all, (projectDir, folderList)), assembly) = input;
                if (assembly == null) return; // the project does not use the engine
                spc.AddSource("DeclaredTypes.g.cs", Write(assembly, Order(all, projectDir, folderList)));
            });
        }

        private static string Property(AnalyzerConfigOptionsProvider options, string name) =>
            options.GlobalOptions.TryGetValue(name, out var v) && v != null ? v : "";

        /// <summary>The types one file declares, in the order they are written.</summary>
        internal sealed class FileTypes : IEquatable<FileTypes>
        {
            public readonly string Path;
            public readonly ImmutableArray<string> Names;

            private FileTypes(string path, ImmutableArray<string> names)
            {
                Path = path;
                Names = names;
            }

            public static FileTypes Read(CompilationUnitSyntax unit, CancellationToken ct)
            {
                var names = ImmutableArray.CreateBuilder<string>();
                foreach (var node in unit.DescendantNodes(n => n is CompilationUnitSyntax || n is BaseNamespaceDeclarationSyntax || n is TypeDeclarationSyntax))
                {
                    ct.ThrowIfCancellationRequested();
                    if (node is BaseTypeDeclarationSyntax || node is DelegateDeclarationSyntax) names.Add(FullName((MemberDeclarationSyntax)node));
                }
                return new FileTypes((unit.SyntaxTree.FilePath ?? "").Replace('\\', '/'), names.ToImmutable());
            }

            public bool Equals(FileTypes? other) => other != null && Path == other.Path && Names.SequenceEqual(other.Names);

            public override bool Equals(object obj) => Equals(obj as FileTypes);

            public override int GetHashCode() => Path.GetHashCode() ^ Names.Length;
        }

        // The runtime's full name: the namespace, a dot, the outer types joined by '+'; a generic
        // type's name ends in '`' and its number of type parameters.
        private static string FullName(MemberDeclarationSyntax declaration)
        {
            var parts = new List<string>();
            string? ns = null;
            for (SyntaxNode? n = declaration; n != null; n = n.Parent)
            {
                switch (n)
                {
                    case BaseTypeDeclarationSyntax t:
                        parts.Add(t.Identifier.ValueText + Arity((t as TypeDeclarationSyntax)?.TypeParameterList));
                        break;
                    case DelegateDeclarationSyntax d:
                        parts.Add(d.Identifier.ValueText + Arity(d.TypeParameterList));
                        break;
                    case BaseNamespaceDeclarationSyntax space:
                        string name = string.Concat(space.Name.ToString().Where(c => !char.IsWhiteSpace(c)));
                        ns = ns == null ? name : name + "." + ns;
                        break;
                }
            }
            parts.Reverse();
            string type = string.Join("+", parts);
            return ns == null ? type : ns + "." + type;
        }

        private static string Arity(TypeParameterListSyntax? list) =>
            list == null || list.Parameters.Count == 0 ? "" : "`" + list.Parameters.Count;

        internal static List<(string name, string file)> Order(ImmutableArray<FileTypes> files, string projectDir, string folderList)
        {
            var folders = folderList.Split(',').Select(f => f.Trim().Trim('/')).Where(f => f.Length > 0).ToList();
            // paths below the project's folder (or the folder all files share), so the order is the same wherever the project lies
            string root = projectDir.Length > 0 && files.All(f => f.Path.StartsWith(projectDir, StringComparison.Ordinal))
                ? (projectDir.EndsWith("/") ? projectDir : projectDir + "/")
                : CommonFolder(files.Select(f => f.Path));
            var ordered = files
                .Select(f => (file: f, relative: f.Path.Length >= root.Length ? f.Path.Substring(root.Length) : f.Path))
                .Select(x => (x.file, x.relative, rank: FolderRank(x.relative, folders)))
                .OrderBy(x => x.rank)
                .ThenBy(x => x.relative, StringComparer.Ordinal)
                .ToList();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var names = new List<(string, string)>();
            foreach (var (file, relative, _) in ordered)
                foreach (string name in file.Names)
                    if (seen.Add(name)) names.Add((name, relative));
            return names;
        }

        private static int FolderRank(string relative, List<string> folders)
        {
            for (int i = 0; i < folders.Count; i++)
                if (relative.StartsWith(folders[i] + "/", StringComparison.Ordinal)) return i;
            return folders.Count;
        }

        // the longest folder (ending in '/') that holds every file
        private static string CommonFolder(IEnumerable<string> paths)
        {
            string? common = null;
            foreach (string p in paths)
            {
                int slash = p.LastIndexOf('/');
                string folder = slash < 0 ? "" : p.Substring(0, slash + 1);
                if (common == null) { common = folder; continue; }
                int n = 0;
                while (n < common.Length && n < folder.Length && common[n] == folder[n]) n++;
                common = common.Substring(0, common.LastIndexOf('/', Math.Max(0, n - 1)) + 1);
            }
            return common ?? "";
        }

        private static string Write(string assembly, List<(string name, string file)> types)
        {
            string cls = "DeclaredTypes_" + new string(assembly.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated/>");
            sb.AppendLine("#pragma warning disable");
            sb.AppendLine($"[assembly: global::Quorvane.Engine.Core.DeclaredTypesAttribute(typeof(global::Quorvane.Generated.{cls}))]");
            sb.AppendLine("namespace Quorvane.Generated");
            sb.AppendLine("{");
            sb.AppendLine($"    internal static class {cls}");
            sb.AppendLine("    {");
            sb.AppendLine("        public static string[] Names() => new string[]");
            sb.AppendLine("        {");
            foreach (var (n, _) in types) sb.AppendLine($"            {Literal(n)},");
            sb.AppendLine("        };");
            sb.AppendLine();
            sb.AppendLine("        // the file (below the project) each of the types is written in, first part for a partial one");
            sb.AppendLine("        public static string[] Files() => new string[]");
            sb.AppendLine("        {");
            foreach (var (_, f) in types) sb.AppendLine($"            {Literal(f)},");
            sb.AppendLine("        };");
            sb.AppendLine("    }");
            sb.AppendLine("}");
            return sb.ToString();
        }

        private static string Literal(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
    }
}
