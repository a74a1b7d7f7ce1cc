/*
 * Turns YAML nodes into values of a requested .NET type while templates, scenes and data assets
 * are built. ConvertValue tries its cases in order, calls itself for elements and nested members,
 * and hands scalars, vectors, rectangles and colours to ConvertSimple. The build's ConvertSimple
 * looks among prepared values before parsing and adds the file and node to parse errors; the
 * static one parses without build state. A {ref: path} is not resolved here: it is queued in refs
 * with a callback, and a caller that receives Deferred leaves the slot for that callback.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Templates;

public static partial class TemplateLoader
{
    private sealed partial class Build
    {
        /// <summary>
        /// A marker separate from null, because null is a valid result that gets stored.
        /// </summary>
        private sealed class Deferred { public static readonly Deferred Value = new(); }

        private object? ConvertValue(Type type, YamlNode node, SceneObject? root, Action<object> assignLater)
        {
            // Tested before the nested objects below, which are mappings too. For a type that is
            // neither an engine object nor plain object, {ref: x} is read as an ordinary mapping
            // with a key named ref.
            if (node is YamlMappingNode rm && rm.Children.Count == 1 && rm.Children.ContainsKey("ref") &&
                (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object)))
            {
                refs.Add(new PendingRef { Wanted = type, Path = YamlText.Of(rm["ref"]), Node = node, Root = root ?? throw new TemplateException(currentFile, node, "references are not allowed here"), File = currentFile, Assign = assignLater });
                return Deferred.Value;
            }
            // Only unquoted text counts, so a string member can still hold the word "null" in
            // quotes. Value types go on to ConvertSimple, which has its own null test for nullable
            // ones.
            if (node is YamlScalarNode sn && sn.Value is "~" or "null" && sn.Style == YamlDotNet.Core.ScalarStyle.Plain && !type.IsValueType)
                return null;
            if (typeof(Asset).IsAssignableFrom(type) && node is YamlScalarNode)
            {
                string path = YamlText.Of(node);
                if (string.IsNullOrEmpty(path)) return null;
                // A failed load is logged and gives null, so one missing asset does not stop the
                // build as a malformed value does.
                try { return AssetStore.LoadOrThrow(type, path); }
                catch (Exception e)
                {
                    Log.Error($"{currentFile}:{node.Start.Line}: asset \"{path}\" for a {type.Name}: {e.Message}");
                    return null;
                }
            }
            if (type.IsArray && node is YamlSequenceNode arr)
            {
                var et = type.GetElementType()!;
                var a = Array.CreateInstance(et, arr.Children.Count);
                for (int i = 0; i < arr.Children.Count; i++)
                {
                    // The callback needs its own copy: by the time it runs after the loop, i has
                    // reached the length, 3 for three elements.
                    int idx = i;
                    var x = ConvertValue(et, arr.Children[i], root, o => a.SetValue(o, idx));
                    if (x is not Deferred) a.SetValue(x, i);
                }
                return a;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && node is YamlSequenceNode seq)
            {
                var et = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in seq.Children)
                {
                    int idx = list.Count;
                    // The slot is added before the conversion so that list[idx] exists for a
                    // direct or a late write. A value type needs a default instance, since a
                    // List<int> refuses null.
                    list.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
                    var x = ConvertValue(et, item, root, o => list[idx] = o);
                    if (x is not Deferred) list[idx] = x;
                }
                return list;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && node is YamlMappingNode dm)
            {
                var kt = type.GetGenericArguments()[0];
                var vt = type.GetGenericArguments()[1];
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                foreach (var (k, v) in dm.Children)
                {
                    var key = ConvertValue(kt, k, root, _ => { }) ?? throw new TemplateException(currentFile, k, "a map key cannot be empty");
                    var x = ConvertValue(vt, v, root, o => dict[key] = o);
                    // A waiting entry holds null until its callback runs. Keys that convert to the
                    // same value, such as 1 and 01 for int, share one entry and the later wins.
                    dict[key] = x is Deferred ? null : x;
                }
                return dict;
            }
            // Vector types come here whatever the node's kind, so a mapping given for a Vector3
            // fails as not being a list instead of being read member by member below.
            if (node is YamlScalarNode || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) ||
                type == typeof(Quaternion) || type == typeof(Color) || type == typeof(RectF))
                return ConvertSimple(type, node);
            if (node is YamlMappingNode om && (type.IsClass || (type.IsValueType && !type.IsPrimitive)))
            {
                var inst = Activator.CreateInstance(type)!;
                foreach (var (k, v) in om.Children)
                {
                    string key = YamlText.Of(k);
                    var member = FindMember(type, key) ?? throw new TemplateException(currentFile, k, $"{type.Name} has no settable member \"{key}\"");
                    var mt = MemberType(member);
                    // inst is a boxed struct, copied when its owner stores it, so a write after
                    // the return would miss the owner. A class instance is shared, so its late
                    // writes arrive.
                    if (type.IsValueType)
                    {
                        var x = ConvertValue(mt, v, root, _ => throw new TemplateException(currentFile, v, "references inside value types are not supported"));
                        SetValue(member, inst, x);
                    }
                    else
                    {
                        var target = inst;
                        var x = ConvertValue(mt, v, root, o => SetValue(member, target, o));
                        if (x is not Deferred) SetValue(member, inst, x);
                    }
                }
                return inst;
            }
            throw new TemplateException(currentFile, node, $"cannot read a {type.Name} from this value");
        }

        private object? ConvertSimple(Type type, YamlNode node)
        {
            // The type is part of the lookup because the same node reads differently by type: 5 is
            // a number for int and text for string.
            if (prepared != null && prepared.TryGet(node, type, out var ready)) return ready;
            // Failures caused by content, such as 300 for a byte, gain the file and node; other
            // exceptions pass unchanged.
            try { return TemplateLoader.ConvertSimple(type, node); }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidCastException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw new TemplateException(currentFile, node, $"cannot read a {type.Name}: {e.Message}");
            }
        }

        private T Convert<T>(YamlNode node) => (T)ConvertSimple(typeof(T), node)!;
    }

    internal static object? ConvertSimple(Type type, YamlNode node)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(Vector2)) { var f = Floats(node, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(node, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(node, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = Floats(node, 3); return MathUtil.FromEuler(f[0], f[1], f[2]); }
        if (type == typeof(RectF)) { var f = Floats(node, 4); return new RectF(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Color))
        {
            if (node is YamlScalarNode cs) return Color.Parse(cs.Value ?? "");
            // Zero waives the length check: [1, 0, 0] gets alpha 1, while two numbers fail on
            // f[2].
            var f = Floats(node, 0);
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        string s = YamlText.Of(node) ?? "";
        var u = Nullable.GetUnderlyingType(type);
        // Only the text is seen here, so a quoted "null" also gives null.
        if (u != null) return s is "" or "~" or "null" ? null : ConvertSimple(u, node);
        if (type == typeof(string) || type == typeof(object)) return s;
        if (type == typeof(bool)) return s switch { "true" or "True" or "yes" or "on" => true, "false" or "False" or "no" or "off" => false, _ => throw new FormatException($"\"{s}\" is not true or false") };
        // Names must match in case; Enum.Parse also takes numbers and comma-separated names.
        if (type.IsEnum) return Enum.Parse(type, s, ignoreCase: false);
        // A sign and surrounding spaces are allowed, but 1.0 is refused; the float styles also
        // take 1e3.
        if (type == typeof(int)) return int.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(long)) return long.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(float)) return float.Parse(s, NumberStyles.Float, inv);
        if (type == typeof(double)) return double.Parse(s, NumberStyles.Float, inv);
        if (type == typeof(short)) return short.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(byte)) return byte.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(uint)) return uint.Parse(s, NumberStyles.Integer, inv);
        if (type == typeof(ulong)) return ulong.Parse(s, NumberStyles.Integer, inv);
        throw new FormatException($"no text form for {type.Name}");
    }

    private static float[] Floats(YamlNode node, int count)
    {
        if (node is not YamlSequenceNode seq) throw new FormatException("expected a list of numbers like [1, 2]");
        if (count > 0 && seq.Children.Count != count) throw new FormatException($"expected {count} numbers, found {seq.Children.Count}");
        return seq.Children.Select(n => float.Parse(YamlText.Of(n)!, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
    }
}
