/*
 * Turns skeleton YAML into a SkeletonData, either from text on the spot through Parse or from a
 * stream that PrefetchFiles had parsed ahead on a worker. Both routes meet in FromYaml, which
 * checks the root node and gives content errors the file's name. Read then builds bones, slots,
 * skins and animations in that order, because each part looks up names from the parts before it.
 * The small helpers at the end decide what counts as a missing value and how numbers are read.
 */
using Quorvane.Engine.Templates;
using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using YamlDotNet.RepresentationModel;

namespace Quorvane.Engine.Media.Skeletal;

/// <summary>
/// Reads skeleton data files (".skel.yaml"):
/// <code>
/// atlas: media/sample/customer_atlas      # a sprite sheet whose sprites are the attachment pictures
/// bones:                                  # parents before children; x, y, rotation, scaleX, scaleY
///   - {name: root}
///   - {name: body, parent: root, y: 0.6}
/// slots:                                  # in draw order; attachment = the setup attachment
///   - {name: body, bone: body, attachment: body, color: "#FFFFFFFF"}
/// skins:                                  # skin -> slot -> attachment name -> region attachment
///   default:
///     body: {body: {sprite: body, x: 0, y: 0, rotation: 0, scaleX: 1, scaleY: 1}}
/// animations:                             # duration defaults to the last key
///   walk:
///     duration: 0.8
///     bones: {body: {translate: [[0, 0, 0], [0.4, 0, 0.05]], rotate: [[0, 0], [0.4, 8]], scale: [[0, 1, 1]]}}
///     slots: {arm: {attachment: [[0, arm], [0.4, ~]], color: [[0, "#FFFFFFFF"], [0.4, "#FFFFFF80"]]}}
/// mix: [0.2]                              # mix durations
/// </code>
/// A region attachment's size is its picture's size in world units (pixels over the sheet's
/// pixels per unit) unless <c>width</c> and <c>height</c> are given. Keys of a timeline are rows
/// of a time and the values; rotate keys are degrees added to the setup pose, translate keys are
/// added, scale keys multiply.
/// </summary>
public static class SkeletonDataLoader
{
    /// <summary>
    /// Read also strips this from the file name when no name is given, so "hero.skel.yaml" becomes
    /// "hero".
    /// </summary>
    public const string Extension = ".skel.yaml";

    // a skeleton file the start reads ahead on a worker is taken from there
    internal static void Register() =>
        AssetStore.Register(f => Prefetch.TryTake<YamlStream>(PrefetchKey(f.FullPath), out var early)
            ? FromYaml(early, f.Path, f.Name, null)
            : Parse(File.ReadAllText(f.FullPath), f.Path, f.Name), Extension);

    /// <summary>
    /// PrefetchFiles and the registered loader must arrive at the same full path for a file, or the
    /// loader finds no early stream and parses the text itself.
    /// </summary>
    private static string PrefetchKey(string fullPath) => "skeleton:" + fullPath;

    /// <summary>Reads the skeleton files every start needs (content paths) into YAML on worker threads.</summary>
    public static void PrefetchFiles(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            // A path that fails this check, or a file that does not exist, is passed over without
            // an error; it is just not read ahead.
            if (!AssetPath.IsSafe(p)) continue;
            string path = AssetPath.Normalize(p);
            string full = AssetStore.FullPath(path);
            // Reading and YAML parsing both happen inside the lambda, on the worker. Building the
            // SkeletonData waits for the real load, since that step may load an atlas through the
            // asset store.
            if (File.Exists(full)) Prefetch.Start(PrefetchKey(full), () => ReadYaml(File.ReadAllText(full), path));
        }
    }

    /// <summary>Reads skeleton data from text; the atlas, when named, is loaded through the asset store.</summary>
    public static SkeletonData Parse(string yaml, string file = "<text>", string? name = null, SpriteSheet? atlas = null) =>
        FromYaml(ReadYaml(yaml, file), file, name, atlas);

    /// <summary>
    /// Checks YAML syntax only and reports a syntax error with its file and line; the shape of the
    /// content is judged later, in FromYaml and Read.
    /// </summary>
    private static YamlStream ReadYaml(string yaml, string file)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(yaml)); }
        catch (YamlDotNet.Core.YamlException e) { throw new InvalidDataException($"{file}: line {e.Start.Line}: {e.Message}"); }
        return stream;
    }

    private static SkeletonData FromYaml(YamlStream stream, string file, string? name, SpriteSheet? atlas)
    {
        // Empty text has no documents and is refused here. When a file holds several documents,
        // only the first is read.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            throw new InvalidDataException($"{file}: skeleton data is a mapping with bones, slots, skins and animations");
        // Read and its helpers throw without naming the file. Their format errors, failed casts on
        // a wrong kind of node and bad list indexes (an ArgumentException too) are wrapped here
        // with the file name, keeping the first exception as the inner one.
        try { return Read(root, file, name, atlas); }
        catch (Exception e) when (e is FormatException or InvalidCastException or KeyNotFoundException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }

    private static SkeletonData Read(YamlMappingNode root, string file, string? name, SpriteSheet? atlas)
    {
        var data = new SkeletonData { Name = name ?? Path.GetFileName(file).Replace(Extension, "") };
        // An atlas handed in by the caller wins, and the path in the file is then not loaded.
        if (atlas == null && Str(root, "atlas") is { } atlasPath) atlas = AssetStore.LoadOrThrow<SpriteSheet>(atlasPath);
        data.Atlas = atlas;

        foreach (var n in Seq(root, "bones"))
        {
            var m = (YamlMappingNode)n;
            // Index is the count before the add, so it equals the bone's position in data.Bones;
            // bone timelines refer to bones by it.
            var bone = new BoneData
            {
                Name = Str(m, "name") ?? throw new FormatException("a bone needs a name"),
                Index = data.Bones.Count,
                X = Num(m, "x", 0), Y = Num(m, "y", 0), Rotation = Num(m, "rotation", 0),
                ScaleX = Num(m, "scaleX", 1), ScaleY = Num(m, "scaleY", 1),
            };
            if (data.FindBone(bone.Name) != null) throw new FormatException($"bone \"{bone.Name}\" appears twice");
            // The bone is not in the list yet, so it cannot name itself or a later bone as parent.
            // This rules out cycles and lets a single pass in list order meet each parent before
            // its children.
            if (Str(m, "parent") is { } parent)
                bone.Parent = data.FindBone(parent) ?? throw new FormatException($"bone \"{bone.Name}\": parent \"{parent}\" is not listed before it");
            data.Bones.Add(bone);
        }
        // Must come before the slots, because a slot without a bone falls back to Bones[0].
        if (data.Bones.Count == 0) throw new FormatException("a skeleton needs at least one bone");

        foreach (var n in Seq(root, "slots"))
        {
            var m = (YamlMappingNode)n;
            string slotName = Str(m, "name") ?? throw new FormatException("a slot needs a name");
            string? boneName = Str(m, "bone") ?? data.Bones[0].Name;
            var slot = new SlotData
            {
                Name = slotName,
                Index = data.Slots.Count,
                Bone = data.FindBone(boneName) ?? throw new FormatException($"slot \"{slotName}\": no bone \"{boneName}\""),
                AttachmentName = Str(m, "attachment"),
                Color = Str(m, "color") is { } c ? Color.Parse(c) : Color.White,
            };
            // Skins and animations find slots by name and FindSlot returns the first match, so a
            // second slot of the same name could not be reached.
            if (data.FindSlot(slotName) != null) throw new FormatException($"slot \"{slotName}\" appears twice");
            data.Slots.Add(slot);
        }

        // Skins may be left out, but a value that is not a mapping fails the cast and becomes a
        // load error, unlike the lists read through Seq, which then count as empty.
        if (root.Children.TryGetValue("skins", out var skinsNode))
            foreach (var (k, v) in ((YamlMappingNode)skinsNode).Children)
            {
                var skin = new Skin(YamlText.Of(k));
                foreach (var (sk, sv) in ((YamlMappingNode)v).Children)
                {
                    string slotName = YamlText.Of(sk);
                    var slot = data.FindSlot(slotName) ?? throw new FormatException($"skin \"{skin.Name}\": no slot \"{slotName}\"");
                    foreach (var (ak, av) in ((YamlMappingNode)sv).Children)
                    {
                        string attName = YamlText.Of(ak);
                        // The key is slot index plus attachment name, so two slots can use the
                        // same attachment name for different pictures.
                        skin.SetAttachment(slot.Index, attName, ReadRegion(attName, (YamlMappingNode)av, atlas, skin.Name));
                    }
                }
                data.Skins.Add(skin);
            }
        // A file without a "default" skin gets an empty one at the front of the list, so
        // DefaultSkin is set after every successful load.
        data.DefaultSkin = data.FindSkin("default");
        if (data.DefaultSkin == null)
        {
            data.DefaultSkin = new Skin("default");
            data.Skins.Insert(0, data.DefaultSkin);
        }

        if (root.Children.TryGetValue("animations", out var animsNode))
            foreach (var (k, v) in ((YamlMappingNode)animsNode).Children)
                data.Animations.Add(ReadAnimation(YamlText.Of(k), (YamlMappingNode)v, data));

        foreach (var n in Seq(root, "mix")) data.MixDurations.Add(F(YamlText.Of(n)));
        return data;
    }

    private static RegionAttachment ReadRegion(string name, YamlMappingNode m, SpriteSheet? atlas, string? skin)
    {
        // The picture defaults to the attachment's own name, so "body: {body: {}}" shows the atlas
        // region "body".
        string spriteName = Str(m, "sprite") ?? name;
        if (atlas == null) throw new FormatException($"skin \"{skin}\" attachment \"{name}\": the file names no atlas");
        var sprite = atlas.Get(spriteName) ?? throw new FormatException($"skin \"{skin}\" attachment \"{name}\": the atlas has no region \"{spriteName}\"");
        float w = Num(m, "width", sprite.Size.X), h = Num(m, "height", sprite.Size.Y);
        var a = new RegionAttachment(name, sprite, w, h)
        {
            X = Num(m, "x", 0), Y = Num(m, "y", 0), Rotation = Num(m, "rotation", 0),
            ScaleX = Num(m, "scaleX", 1), ScaleY = Num(m, "scaleY", 1),
            Color = Str(m, "color") is { } c ? Color.Parse(c) : Color.White,
        };
        // The constructor computed the corners before the initializer set offset, rotation and
        // scale. Without this call an attachment with x: 2 would keep corners centred on the bone.
        a.UpdateRegion();
        return a;
    }

    private static SkeletonAnimationClip ReadAnimation(string name, YamlMappingNode m, SkeletonData data)
    {
        var clip = new SkeletonAnimationClip { Name = name };
        // The latest key time over the bone and slot tracks, used as the default duration; a clip
        // without keys gets 0.
        float last = 0;
        if (m.Children.TryGetValue("bones", out var bones))
            foreach (var (bk, bv) in ((YamlMappingNode)bones).Children)
            {
                string boneName = YamlText.Of(bk);
                var bone = data.FindBone(boneName) ?? throw new FormatException($"animation \"{name}\": no bone \"{boneName}\"");
                foreach (var (pk, pv) in ((YamlMappingNode)bv).Children)
                {
                    string prop = YamlText.Of(pk);
                    var kind = prop switch
                    {
                        "translate" => BoneProperty.Translate,
                        "rotate" => BoneProperty.Rotate,
                        "scale" => BoneProperty.Scale,
                        _ => throw new FormatException($"animation \"{name}\" bone \"{boneName}\": unknown property \"{prop}\""),
                    };
                    var rows = Rows(pv);
                    var tl = new BoneTimeline { BoneIndex = bone.Index, Property = kind, Times = new float[rows.Count], Values = new Vector2[rows.Count] };
                    for (int i = 0; i < rows.Count; i++)
                    {
                        var r = rows[i];
                        // A rotate key is a time and an angle, the others a time, x and y. Further
                        // cells in a row are ignored.
                        int need = kind == BoneProperty.Rotate ? 2 : 3;
                        if (r.Count < need) throw new FormatException($"animation \"{name}\" bone \"{boneName}\" {prop}: a key has {need} numbers");
                        tl.Times[i] = F(r[0]);
                        // A rotate angle is kept in X with Y at 0, so the row [0.4, 8] becomes
                        // time 0.4 and value (8, 0).
                        tl.Values[i] = kind == BoneProperty.Rotate ? new Vector2(F(r[1]), 0) : new Vector2(F(r[1]), F(r[2]));
                        // Equal neighbouring times are accepted, which allows a jump. The order
                        // also makes the last time the latest, as the duration step below needs.
                        if (i > 0 && tl.Times[i] < tl.Times[i - 1]) throw new FormatException($"animation \"{name}\" bone \"{boneName}\" {prop}: keys out of time order");
                    }
                    if (rows.Count > 0) last = Math.Max(last, tl.Times[^1]);
                    clip.Bones.Add(tl);
                }
            }
        if (m.Children.TryGetValue("slots", out var slots))
            foreach (var (sk, sv) in ((YamlMappingNode)slots).Children)
            {
                string slotName = YamlText.Of(sk);
                var slot = data.FindSlot(slotName) ?? throw new FormatException($"animation \"{name}\": no slot \"{slotName}\"");
                var tl = new SlotTimeline { SlotIndex = slot.Index };
                var sm = (YamlMappingNode)sv;
                if (sm.Children.TryGetValue("attachment", out var att))
                {
                    var rows = Rows(att);
                    tl.AttachmentTimes = rows.Select(r => F(r[0])).ToArray();
                    // A row with only a time, or with ~, null or empty text as its name, gives
                    // null, which empties the slot: [[0, arm], [0.4, ~]] yields "arm", then null.
                    tl.AttachmentNames = rows.Select(r => r.Count > 1 && r[1] is not ("~" or "null" or "") ? r[1] : null).ToArray();
                    if (rows.Count > 0) last = Math.Max(last, tl.AttachmentTimes[^1]);
                }
                if (sm.Children.TryGetValue("color", out var col))
                {
                    var rows = Rows(col);
                    tl.ColorTimes = rows.Select(r => F(r[0])).ToArray();
                    tl.Colors = rows.Select(r => Color.Parse(r[1])).ToArray();
                    if (rows.Count > 0) last = Math.Max(last, tl.ColorTimes[^1]);
                }
                clip.Slots.Add(tl);
            }
        // A written duration may be longer or shorter than the keys: with the last key at 0.4 and
        // duration 0.8 the clip lasts 0.8. Writing ~ falls back to the last key.
        clip.Duration = m.Children.ContainsKey("duration") ? Num(m, "duration", last) : last;
        if (clip.Duration < 0) throw new FormatException($"animation \"{name}\": negative duration");
        return clip;
    }

    /// <summary>
    /// Cells stay text because only the caller knows whether a column is a number, a name or a
    /// colour. A wrong shape is an error here, not an empty list.
    /// </summary>
    private static List<List<string>> Rows(YamlNode n)
    {
        var result = new List<List<string>>();
        if (n is not YamlSequenceNode seq) throw new FormatException("keys are a list of rows like [time, value]");
        foreach (var row in seq.Children)
        {
            if (row is not YamlSequenceNode r) throw new FormatException("a key is a row like [time, value]");
            result.Add(r.Children.Select(c => YamlText.Of(c)).ToList());
        }
        return result;
    }

    /// <summary>
    /// A missing key and a value that is not a list both give an empty sequence, so "bones" written
    /// as a mapping ends in the "at least one bone" error.
    /// </summary>
    private static IEnumerable<YamlNode> Seq(YamlMappingNode m, string key) =>
        m.Children.TryGetValue(key, out var v) && v is YamlSequenceNode s ? s.Children : Enumerable.Empty<YamlNode>();

    /// <summary>
    /// Gives null for a missing key, a value that is not a scalar, and the words ~ and null, even
    /// quoted. Empty text is returned as it is, so Num fails on it instead of using its fallback.
    /// </summary>
    private static string? Str(YamlMappingNode m, string key) =>
        m.Children.TryGetValue(key, out var v) && v is YamlScalarNode s && s.Value is not ("~" or "null") ? s.Value : null;

    private static float Num(YamlMappingNode m, string key, float fallback) => Str(m, key) is { } s ? F(s) : fallback;

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine. Exponents are accepted,
    /// thousands separators are not.
    /// </summary>
    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
