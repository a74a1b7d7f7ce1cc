/*
 * Collects the types a class depends on, by reflection over its signatures and by decoding the IL
 * of its method bodies. Of gathers the signature types, then hands each body to Named, which walks
 * the instruction bytes and resolves the metadata tokens it meets. The local function Add reduces
 * every type found to a plain definition. Nested types are not followed, so a caller must run Of
 * on them too and credit the result to the outer class.
 */
#nullable enable
using System.Reflection;
using System.Reflection.Emit;

namespace Quorvane.Tests
{
    /// <summary>
    /// The types a class uses, read from what the compiler made of it: its base and interfaces,
    /// attributes, the types of its fields, properties and method signatures, and every type,
    /// field and method its method bodies name (lambdas and iterators count for the class that
    /// holds them).
    /// </summary>
    public static class TypeReferences
    {
        private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

        /// <summary>
        /// Keyed by the opcode's signed 16-bit value, the same form Named builds from the bytes.
        /// </summary>
        private static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value);

        /// <summary>The types the class itself (not the types nested in it) names.</summary>
        public static HashSet<Type> Of(Type type)
        {
            var found = new HashSet<Type>();
            // Arrays, by-refs and pointers count as their element type, generic parameters as
            // nothing, and a constructed generic as its definition plus its arguments:
            // Dictionary<string, Item[]> adds string, Item and Dictionary<,>.
            void Add(Type? t)
            {
                if (t == null) return;
                if (t.HasElementType) { Add(t.GetElementType()); return; }
                if (t.IsGenericParameter) return;
                if (t.IsGenericType && !t.IsGenericTypeDefinition)
                {
                    foreach (var a in t.GetGenericArguments()) Add(a);
                    t = t.GetGenericTypeDefinition();
                }
                found.Add(t);
            }

            Add(type.BaseType);
            // GetInterfaces also returns inherited interfaces, so those a base class implements
            // count here too.
            foreach (var i in type.GetInterfaces()) Add(i);
            foreach (var a in type.GetCustomAttributesData()) Add(a.AttributeType);
            foreach (var f in type.GetFields(All)) Add(f.FieldType);
            foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
            foreach (MethodBase m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                foreach (var a in m.GetCustomAttributesData()) Add(a.AttributeType);
                MethodBody? body;
                // A method whose body cannot be had still counts through its signature, added
                // above. The body is null for abstract methods, for example.
                try { body = m.GetMethodBody(); }
                catch (InvalidOperationException) { continue; }
                if (body == null) continue;
                foreach (var l in body.LocalVariables) Add(l.LocalType);
                foreach (var member in Named(m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
                {
                    switch (member)
                    {
                        case Type t: Add(t); break;
                        case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                        case MethodBase c:
                            Add(c.DeclaringType);
                            if (c is MethodInfo r)
                            {
                                Add(r.ReturnType);
                                if (r.IsGenericMethod) foreach (var g in r.GetGenericArguments()) Add(g);
                            }
                            foreach (var p in c.GetParameters()) Add(p.ParameterType);
                            break;
                    }
                }
            }
            // A class naming itself is no dependency.
            found.Remove(type);
            return found;
        }

        // The members and types the method's instructions name.
        private static IEnumerable<MemberInfo> Named(MethodBase m, byte[] il)
        {
            // Tokens inside generic code can refer to the type's or the method's own parameters;
            // ResolveMember needs these arguments as context to resolve them.
            Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            for (int i = 0; i < il.Length;)
            {
                // Two-byte opcodes start with 0xFE: the bytes FE 01 become 0xFE01, cast to short
                // to match the dictionary's key.
                short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
                i += il[i] == 0xFE ? 2 : 1;
                OpCode op = opCodes[value];
                switch (op.OperandType)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                    case OperandType.InlineVar: i += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                    // A switch holds a four-byte count and then four bytes per target, so three
                    // targets skip 16 bytes.
                    case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                        MemberInfo? member = null;
                        // A token that does not resolve is left out, but the position still moves
                        // past its four bytes, or the rest of the body would be misread.
                        try { member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                        catch (ArgumentException) { }
                        if (member != null) yield return member;
                        i += 4;
                        break;
                    // The remaining operand kinds, such as long branches, 32-bit integers, floats
                    // and string tokens, take four bytes.
                    default: i += 4; break;
                }
            }
        }
    }
}
