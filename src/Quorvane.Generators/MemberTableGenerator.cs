using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Quorvane.Generators
{
    /// <summary>
    /// Writes, for every component, data asset and settings class of the project (and their
    /// member classes and base classes), a table of the members template files may set (an
    /// empty one for a class that has none, so the look-up passes it without reflection): their
    /// names and types, and one method that sets a member by its place in the table with
    /// plain code. Template loading looks members up there instead of through reflection; a
    /// class with no table (a generic one, or one of another library) keeps the reflection path.
    /// The members are chosen by the template loader's rules: instance fields that are not
    /// read-only and properties with a setter, public or marked [Serialized], and not marked
    /// [NotSerialized]; properties before fields, each in declaration order (as reflection lists them).
    /// It also writes, for every saved class (SaveType), the table of the members its declaration
    /// names, which the save codec reads and writes through.
    /// </summary>
    [Generator]
    public sealed class MemberTableGenerator : IIncrementalGenerator
    {
        private const string Templates = "Quorvane.Engine.Templates.";

        /// <summary>The step that writes the tables' text (tests follow it).</summary>
        public const string TablesStep = "member tables";

        // The tables follow the types of the whole project (bases, member types), so they are made
        // from the compilation, walking only the classes the tables reach; the step's result is the
        // text, compared with the last one, so an edit that changes no table writes nothing and
        // leaves the rest of the build's cache alone. Describing each class on its own instead (so
        // that an edit inside a method skips this step) means describing every class, reached or
        // not: on the game that took about twice as long at each change (0.2 s against 0.1 s).
        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            var text = context.CompilationProvider.Select(static (compilation, _) => Generate(compilation)).WithTrackingName(TablesStep);
            context.RegisterSourceOutput(text, static (spc, generated) =>
            {
                if (generated != null) spc.AddSource("MemberTables.g.cs", generated);
            });
        }

        private sealed class Member
        {
            public string Name = null!;
            public ITypeSymbol Type = null!;
            public bool IsField;
            public bool Direct;      // set by plain code from the generated class
            public bool GetDirect;   // read by plain code
            public bool HasGetter;   // a property with a getter of any access
            public INamedTypeSymbol? Declaring;
        }

        internal static string? Generate(Compilation compilation)
        {
            var source = compilation.GetTypeByMetadataName(Templates + "GeneratedMemberSource");
            if (source == null) return null; // the project does not use the engine
            var component = compilation.GetTypeByMetadataName("Quorvane.Engine.Core.Component");
            var dataAsset = compilation.GetTypeByMetadataName(Templates + "DataAsset");
            var all = new List<INamedTypeSymbol>();
            Collect(compilation.Assembly.GlobalNamespace, all);

            var included = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
            var queue = new Queue<INamedTypeSymbol>();
            void Include(INamedTypeSymbol? t)
            {
                if (t == null || !SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly)) return;
                if (t.IsGenericType || !compilation.IsSymbolAccessibleWithin(t, compilation.Assembly) || !included.Add(t)) return;
                queue.Enqueue(t);
            }
            foreach (var t in all)
                if (DerivesFrom(t, component) || DerivesFrom(t, dataAsset)) Include(t);
            var tables = new Dictionary<INamedTypeSymbol, List<Member>>(SymbolEqualityComparer.Default);
            while (queue.Count > 0)
            {
                var t = queue.Dequeue();
                Include(t.BaseType);
                var members = Settable(t, compilation);
                if (members == null) continue;
                tables[t] = members;
                foreach (var m in members)
                    foreach (var reached in Reached(m.Type)) Include(reached);
            }
            var ordered = tables.OrderBy(p => MetadataName(p.Key), System.StringComparer.Ordinal).ToList();
            var saved = SavedTables(compilation, all);

            string cls = "MemberTables_" + new string(compilation.AssemblyName.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated/>");
            sb.AppendLine("#nullable enable");
            sb.AppendLine("#pragma warning disable");
            sb.AppendLine($"[assembly: global::Quorvane.Engine.Templates.GeneratedMembersAttribute(typeof(global::Quorvane.Generated.{cls}))]");
            sb.AppendLine("namespace Quorvane.Generated");
            sb.AppendLine("{");
            sb.AppendLine($"    internal sealed class {cls} : global::Quorvane.Engine.Templates.GeneratedMemberSource");
            sb.AppendLine("    {");
            WriteFind(sb, "Find", "T", ordered);
            WriteFind(sb, "FindSaved", "S", saved);
            WriteComponentClasses(sb, compilation, all, component);
            for (int i = 0; i < ordered.Count; i++) WriteTable(sb, "T" + i, ordered[i].Key, ordered[i].Value);
            for (int i = 0; i < saved.Count; i++) WriteTable(sb, "S" + i, saved[i].Key, saved[i].Value);
            sb.AppendLine("    }");
            sb.AppendLine("}");
            return sb.ToString();
        }

        private static void WriteFind(StringBuilder sb, string method, string prefix, List<KeyValuePair<INamedTypeSymbol, List<Member>>> tables)
        {
            sb.AppendLine($"        public override global::Quorvane.Engine.Templates.GeneratedLevel? {method}(global::System.Type type)");
            sb.AppendLine("        {");
            sb.AppendLine("            switch (type.FullName)");
            sb.AppendLine("            {");
            for (int i = 0; i < tables.Count; i++)
            {
                var t = tables[i].Key;
                sb.AppendLine($"                case \"{Escape(MetadataName(t))}\": return type == typeof({Name(t)}) ? {prefix}{i}.Level() : null;");
            }
            sb.AppendLine("                default: return null;");
            sb.AppendLine("            }");
            sb.AppendLine("        }");
        }

        // Every component class of the assembly that a template can name (not abstract, not
        // generic), so that looking them up does not load every class of the assembly; none when
        // one of them cannot be named from here (the loader then lists the assembly's classes itself).
        private static void WriteComponentClasses(StringBuilder sb, Compilation compilation, List<INamedTypeSymbol> all, INamedTypeSymbol? component)
        {
            if (component == null) return;
            var classes = new List<INamedTypeSymbol>();
            foreach (var t in all)
            {
                if (t.TypeKind != TypeKind.Class || t.IsAbstract || InGeneric(t) || !DerivesFrom(t, component)) continue;
                if (t.IsFileLocal || !compilation.IsSymbolAccessibleWithin(t, compilation.Assembly)) return;
                classes.Add(t);
            }
            classes.Sort((a, b) => System.StringComparer.Ordinal.Compare(MetadataName(a), MetadataName(b)));
            sb.AppendLine("        public override global::System.Type[]? ComponentClasses() => new global::System.Type[]");
            sb.AppendLine("        {");
            foreach (var t in classes) sb.AppendLine($"            typeof({Name(t)}),");
            sb.AppendLine("        };");
        }

        private static bool InGeneric(INamedTypeSymbol t)
        {
            for (var c = t; c != null; c = c.ContainingType)
                if (c.IsGenericType) return true;
            return false;
        }

        // The saved classes (those carrying the save codec's SaveType attribute) with the members
        // it names, in its order, bound as the codec binds them: on the class or the nearest class
        // it derives from, a field of the name before a property with a getter and a setter. A class
        // whose members cannot all be bound here keeps the codec's reflection (and its errors).
        private static List<KeyValuePair<INamedTypeSymbol, List<Member>>> SavedTables(Compilation compilation, List<INamedTypeSymbol> all)
        {
            var result = new List<KeyValuePair<INamedTypeSymbol, List<Member>>>();
            var attribute = compilation.GetTypeByMetadataName("Quorvane.SaveTypeAttribute");
            if (attribute == null) return result;
            foreach (var t in all)
            {
                if (t.IsAbstract || t.IsValueType || !compilation.IsSymbolAccessibleWithin(t, compilation.Assembly)) continue;
                var a = t.GetAttributes().FirstOrDefault(x => SymbolEqualityComparer.Default.Equals(x.AttributeClass, attribute));
                if (a == null) continue;
                var names = a.ConstructorArguments.Where(c => c.Kind == TypedConstantKind.Array).SelectMany(c => c.Values).Select(v => v.Value as string).OfType<string>().ToList();
                if (names.Count == 0 || names.Count != a.ConstructorArguments.Where(c => c.Kind == TypedConstantKind.Array).SelectMany(c => c.Values).Count() || names.Distinct().Count() != names.Count) continue;
                var members = new List<Member>();
                foreach (var name in names)
                {
                    var m = SavedMember(t, name, compilation);
                    if (m == null) { members = null; break; }
                    members.Add(m);
                }
                if (members != null) result.Add(new KeyValuePair<INamedTypeSymbol, List<Member>>(t, members));
            }
            result.Sort((x, y) => string.CompareOrdinal(MetadataName(x.Key), MetadataName(y.Key)));
            return result;
        }

        private static Member? SavedMember(INamedTypeSymbol type, string name, Compilation compilation)
        {
            for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
            {
                if (t.IsGenericType) return null;
                var field = t.GetMembers(name).OfType<IFieldSymbol>().FirstOrDefault(f => !f.IsStatic);
                if (field != null)
                {
                    if (field.IsReadOnly || field.IsConst || !Writable(field.Type, compilation)) return null;
                    bool direct = compilation.IsSymbolAccessibleWithin(field, compilation.Assembly);
                    return new Member { Name = name, Type = field.Type, IsField = true, Direct = direct, GetDirect = direct, Declaring = t };
                }
                var property = t.GetMembers(name).OfType<IPropertySymbol>().FirstOrDefault(p => !p.IsStatic);
                if (property != null)
                {
                    if (property.IsIndexer || property.GetMethod == null || property.SetMethod == null || property.ReturnsByRef ||
                        property.ReturnsByRefReadonly || !Writable(property.Type, compilation)) return null;
                    bool direct = compilation.IsSymbolAccessibleWithin(property.SetMethod, compilation.Assembly) && !property.SetMethod.IsInitOnly;
                    bool getDirect = compilation.IsSymbolAccessibleWithin(property.GetMethod, compilation.Assembly);
                    return new Member { Name = name, Type = property.Type, Direct = direct, GetDirect = getDirect, HasGetter = true, Declaring = t };
                }
            }
            return null;
        }

        private static void WriteTable(StringBuilder sb, string tableName, INamedTypeSymbol t, List<Member> members)
        {
            string type = Name(t);
            bool value = t.IsValueType;
            string target = value
                ? $"ref {type} t = ref global::System.Runtime.CompilerServices.Unsafe.Unbox<{type}>(o);"
                : $"var t = ({type})o;";
            string AccessorTarget(Member m) => value ? $"ref {type} t" : $"{Name(m.Declaring ?? t)} t";
            string pass = value ? "ref t" : "t";
            sb.AppendLine($"        private static class {tableName}");
            sb.AppendLine("        {");
            sb.AppendLine($"            internal static global::Quorvane.Engine.Templates.GeneratedLevel Level() => new global::Quorvane.Engine.Templates.GeneratedLevel(typeof({type}),");
            sb.AppendLine($"                new string[] {{ {string.Join(", ", members.Select(m => "\"" + Escape(m.Name) + "\""))} }},");
            sb.AppendLine($"                new global::System.Type[] {{ {string.Join(", ", members.Select(m => "typeof(" + Name(m.Type) + ")"))} }},");
            sb.AppendLine("                Set, Get);");
            sb.AppendLine();
            void OpenSwitch(string signature)
            {
                sb.AppendLine($"            private static {signature}");
                sb.AppendLine("            {");
                sb.AppendLine($"                {target}");
                sb.AppendLine("                switch (i)");
                sb.AppendLine("                {");
            }
            OpenSwitch("void Set(object o, int i, object? v)");
            for (int i = 0; i < members.Count; i++)
            {
                var m = members[i];
                string? lhs = m.Direct ? $"t.@{m.Name}" : m.IsField ? $"F{i}({pass})" : null;
                string valueType = Name(Underlying(m.Type));
                string nullValue = m.Type.IsValueType && Underlying(m.Type).Equals(m.Type, SymbolEqualityComparer.Default) ? "default" : "null";
                string assign(string x) => lhs != null ? $"{lhs} = {x};" : $"S{i}({pass}, {x});";
                sb.AppendLine($"                    case {i}:");
                sb.AppendLine($"                        if (v is {valueType} x{i}) {assign("x" + i)}");
                sb.AppendLine($"                        else if (v is null) {assign(nullValue + "!")}");
                sb.AppendLine($"                        else global::Quorvane.Engine.Templates.GeneratedMembers.SetOther(o, typeof({Name(m.Declaring ?? t)}), \"{Escape(m.Name)}\", v);");
                sb.AppendLine("                        return;");
            }
            sb.AppendLine("                }");
            sb.AppendLine("                throw new global::System.ArgumentOutOfRangeException(nameof(i));");
            sb.AppendLine("            }");
            sb.AppendLine();
            OpenSwitch("object? Get(object o, int i)");
            for (int i = 0; i < members.Count; i++)
            {
                var m = members[i];
                if (m.GetDirect) sb.AppendLine($"                    case {i}: return t.@{m.Name};");
                else if (m.IsField) sb.AppendLine($"                    case {i}: return F{i}({pass});");
                else if (m.HasGetter) sb.AppendLine($"                    case {i}: return G{i}({pass});");
            }
            sb.AppendLine("                }");
            sb.AppendLine("                return global::Quorvane.Engine.Templates.GeneratedMembers.GetOther(o, typeof(" + type + "), i);");
            sb.AppendLine("            }");
            // members out of plain code's reach (private, protected, init-only) go through accessors the runtime binds
            for (int i = 0; i < members.Count; i++)
            {
                var m = members[i];
                string mt = Name(m.Type);
                if (m.IsField && !m.Direct)
                {
                    sb.AppendLine($"            [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{Escape(m.Name)}\")]");
                    sb.AppendLine($"            private static extern ref {mt} F{i}({AccessorTarget(m)});");
                }
                if (!m.IsField && !m.Direct)
                {
                    sb.AppendLine($"            [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"set_{Escape(m.Name)}\")]");
                    sb.AppendLine($"            private static extern void S{i}({AccessorTarget(m)}, {mt} value);");
                }
                if (!m.IsField && !m.GetDirect && m.HasGetter)
                {
                    sb.AppendLine($"            [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"get_{Escape(m.Name)}\")]");
                    sb.AppendLine($"            private static extern {mt} G{i}({AccessorTarget(m)});");
                }
            }
            sb.AppendLine("        }");
        }

        // The members of one class the template loader may set, in reflection's order; null
        // when one of them cannot be written here (the class then keeps the reflection path).
        private static List<Member>? Settable(INamedTypeSymbol t, Compilation compilation)
        {
            if (t.IsRefLikeType) return null;
            var properties = new List<Member>();
            var fields = new List<Member>();
            foreach (var symbol in t.GetMembers())
            {
                if (symbol.IsStatic || symbol.IsImplicitlyDeclared) continue;
                if (symbol is IFieldSymbol f)
                {
                    if (f.IsConst || f.IsReadOnly || f.IsFixedSizeBuffer) continue;
                    if (Marked(f, "NotSerializedAttribute")) continue;
                    bool marked = Marked(f, "SerializedAttribute");
                    if (f.DeclaredAccessibility != Accessibility.Public && !marked) continue;
                    if (!Writable(f.Type, compilation)) return null;
                    bool direct = compilation.IsSymbolAccessibleWithin(f, compilation.Assembly);
                    fields.Add(new Member { Name = f.Name, Type = f.Type, IsField = true, Direct = direct, GetDirect = direct });
                }
                else if (symbol is IPropertySymbol p)
                {
                    if (p.IsIndexer || p.SetMethod == null || p.ExplicitInterfaceImplementations.Length > 0) continue;
                    if (MarkedInChain(p, "NotSerializedAttribute")) continue;
                    bool marked = MarkedInChain(p, "SerializedAttribute");
                    if (p.SetMethod.DeclaredAccessibility != Accessibility.Public && !marked) continue;
                    if (!Writable(p.Type, compilation) || p.ReturnsByRef || p.ReturnsByRefReadonly) return null;
                    bool direct = compilation.IsSymbolAccessibleWithin(p.SetMethod, compilation.Assembly) && !p.SetMethod.IsInitOnly;
                    bool getDirect = p.GetMethod != null && compilation.IsSymbolAccessibleWithin(p.GetMethod, compilation.Assembly);
                    properties.Add(new Member { Name = p.Name, Type = p.Type, Direct = direct, GetDirect = getDirect, HasGetter = p.GetMethod != null });
                }
            }
            properties.AddRange(fields);
            return properties;
        }

        // a member type the generated code can name and test a value against
        private static bool Writable(ITypeSymbol type, Compilation compilation)
        {
            switch (type.TypeKind)
            {
                case TypeKind.Pointer: case TypeKind.FunctionPointer: case TypeKind.Dynamic: case TypeKind.Error: case TypeKind.TypeParameter:
                    return false;
            }
            if (type.IsRefLikeType) return false;
            if (type is IArrayTypeSymbol a) return Writable(a.ElementType, compilation);
            if (type is INamedTypeSymbol n)
            {
                if (!compilation.IsSymbolAccessibleWithin(n, compilation.Assembly)) return false;
                foreach (var arg in n.TypeArguments) if (!Writable(arg, compilation)) return false;
            }
            return true;
        }

        // The classes a member's value is built of (a settings object, the items of a list, the values of a map).
        private static IEnumerable<INamedTypeSymbol> Reached(ITypeSymbol type)
        {
            if (type is IArrayTypeSymbol a)
            {
                foreach (var r in Reached(a.ElementType)) yield return r;
                yield break;
            }
            if (!(type is INamedTypeSymbol n)) yield break;
            if (n.IsGenericType)
            {
                foreach (var arg in n.TypeArguments)
                    foreach (var r in Reached(arg)) yield return r;
                yield break;
            }
            if (n.TypeKind == TypeKind.Class || n.TypeKind == TypeKind.Struct) yield return n;
        }

        private static bool Marked(ISymbol s, string attribute) =>
            s.GetAttributes().Any(a => a.AttributeClass != null && a.AttributeClass.ToDisplayString() == Templates + attribute);

        // reflection's attribute look-up of a property also asks the properties it overrides
        private static bool MarkedInChain(IPropertySymbol p, string attribute)
        {
            for (var q = p; q != null; q = q.OverriddenProperty)
                if (Marked(q, attribute)) return true;
            return false;
        }

        private static bool DerivesFrom(INamedTypeSymbol t, INamedTypeSymbol? baseType)
        {
            if (baseType == null) return false;
            for (var b = t; b != null; b = b.BaseType)
                if (SymbolEqualityComparer.Default.Equals(b, baseType)) return true;
            return false;
        }

        private static ITypeSymbol Underlying(ITypeSymbol t) =>
            t is INamedTypeSymbol n && n.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T ? n.TypeArguments[0] : t;

        private static void Collect(INamespaceSymbol ns, List<INamedTypeSymbol> into)
        {
            foreach (var m in ns.GetMembers())
            {
                if (m is INamespaceSymbol inner) Collect(inner, into);
                else if (m is INamedTypeSymbol t) CollectType(t, into);
            }
        }

        private static void CollectType(INamedTypeSymbol t, List<INamedTypeSymbol> into)
        {
            if (t.TypeKind == TypeKind.Class || t.TypeKind == TypeKind.Struct)
                if (!t.IsGenericType && !t.IsStatic) into.Add(t);
            foreach (var nested in t.GetTypeMembers()) CollectType(nested, into);
        }

        private static string Name(ITypeSymbol t) =>
            t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

        // The runtime's full name of a class: its namespace, its outer classes joined by '+'.
        private static string MetadataName(INamedTypeSymbol t)
        {
            string name = t.MetadataName;
            for (var c = t.ContainingType; c != null; c = c.ContainingType) name = c.MetadataName + "+" + name;
            var ns = t.ContainingNamespace;
            return ns == null || ns.IsGlobalNamespace ? name : ns.ToDisplayString() + "." + name;
        }

        private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");
    }
}
