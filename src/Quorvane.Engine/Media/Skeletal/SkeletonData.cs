using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.Media.Skeletal;

/// <summary>A bone's setup pose: placement relative to its parent bone, in skeleton units and degrees.</summary>
public sealed class BoneData
{
    public string? Name { get; internal set; }
    public int Index { get; internal set; }
    public BoneData? Parent { get; internal set; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1;
    public float ScaleY { get; internal set; } = 1;
}

/// <summary>A slot: a place on a bone that shows one attachment at a time, in draw order.</summary>
public sealed class SlotData
{
    public string? Name { get; internal set; }
    public int Index { get; internal set; }
    public BoneData Bone { get; internal set; } = null!;
    /// <summary>The attachment shown in the setup pose; null for none.</summary>
    public string? AttachmentName { get; internal set; }
    public Color Color { get; internal set; } = Color.White;
}

/// <summary>Something a slot can show.</summary>
public abstract class Attachment
{
    protected Attachment(string? name) => Name = name;
    public string? Name { get; }
}

/// <summary>
/// A picture (an atlas region) placed on a slot's bone. <see cref="Width"/> and
/// <see cref="Height"/> are the region's size in skeleton units at scale 1; <see cref="ScaleX"/>
/// and <see cref="ScaleY"/> scale it further. Call <see cref="UpdateRegion"/> after changing them.
/// </summary>
public sealed class RegionAttachment : Attachment
{
    private readonly Vector2[] corners = new Vector2[4];

    public RegionAttachment(string? name, Sprite region, float width, float height) : base(name)
    {
        Region = region ?? throw new ArgumentNullException(nameof(region), $"attachment \"{name}\" has no picture");
        Width = width;
        Height = height;
        UpdateRegion();
    }

    /// <summary>
    /// An attachment of a region at a scale from pixels to skeleton units (0.01: one hundredth
    /// of the pixel size) and a rotation in degrees, named after the region.
    /// </summary>
    public static RegionAttachment FromRegion(Sprite region, float scale = 0.01f, float rotation = 0f)
    {
        if (region == null) throw new ArgumentNullException(nameof(region), "no such atlas region");
        return new RegionAttachment(region.Name, region, region.Rect.Width * scale, region.Rect.Height * scale) { Rotation = rotation };
    }

    public Sprite Region { get; }
    public float Width { get; }
    public float Height { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    public Color Color { get; set; } = Color.White;

    /// <summary>Bottom-left, bottom-right, top-right, top-left in the bone's space.</summary>
    public IReadOnlyList<Vector2> Corners => corners;

    /// <summary>Recomputes the corners from the size, scale, rotation and offset.</summary>
    public void UpdateRegion()
    {
        float hw = Width * ScaleX / 2, hh = Height * ScaleY / 2;
        var m = Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);
        corners[0] = Vector2.Transform(new Vector2(-hw, -hh), m);
        corners[1] = Vector2.Transform(new Vector2(hw, -hh), m);
        corners[2] = Vector2.Transform(new Vector2(hw, hh), m);
        corners[3] = Vector2.Transform(new Vector2(-hw, hh), m);
    }
}

/// <summary>A named set of attachments by slot and attachment name.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int, string), Attachment> attachments = new();

    // Bumped by every change (slots remember what they looked up while it stays).
    internal int version;

    public Skin(string name) => Name = name;

    public string? Name { get; }

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        attachments[(slotIndex, name)] = attachment;
        version++;
    }

    public Attachment? GetAttachment(int slotIndex, string name) =>
        name != null && attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    public IEnumerable<(int slot, string name, Attachment attachment)> Entries => attachments.Select(kv => (kv.Key.Item1, kv.Key.Item2, kv.Value));
}

public enum BoneProperty { Translate, Rotate, Scale }

/// <summary>Keys of one bone property: translate and scale keys have x and y, rotate keys an angle.</summary>
public sealed class BoneTimeline
{
    public int BoneIndex { get; internal set; }
    public BoneProperty Property { get; internal set; }
    public float[] Times { get; internal set; } = Array.Empty<float>();
    public Vector2[] Values { get; internal set; } = Array.Empty<Vector2>();
}

/// <summary>Attachment changes of a slot (a null name empties the slot) and colour keys.</summary>
public sealed class SlotTimeline
{
    public int SlotIndex { get; internal set; }
    public float[] AttachmentTimes { get; internal set; } = Array.Empty<float>();
    public string?[] AttachmentNames { get; internal set; } = Array.Empty<string?>();
    public float[] ColorTimes { get; internal set; } = Array.Empty<float>();
    public Color[] Colors { get; internal set; } = Array.Empty<Color>();
}

/// <summary>A named animation with its duration in seconds.</summary>
public sealed class SkeletonAnimationClip
{
    public string? Name { get; internal set; }
    public float Duration { get; internal set; }
    public List<BoneTimeline> Bones { get; } = new();
    public List<SlotTimeline> Slots { get; } = new();

    private int settleCountedFor = -1;
    private float slotsSettleTime;

    /// <summary>The time from which every attachment key track has begun (its latest first key).</summary>
    internal float SlotsSettleTime
    {
        get
        {
            if (settleCountedFor != Slots.Count)
            {
                float t = float.NegativeInfinity;
                foreach (var tl in Slots)
                    if (tl.AttachmentTimes.Length > 0 && !(tl.AttachmentTimes[0] <= t)) t = tl.AttachmentTimes[0];
                slotsSettleTime = t;
                settleCountedFor = Slots.Count;
            }
            return slotsSettleTime;
        }
    }
}

/// <summary>
/// Skeleton data: bones, slots, skins with their attachments, named animations and the mix
/// durations, read from a ".skel.yaml" file (see <see cref="SkeletonDataLoader"/>).
/// </summary>
public sealed class SkeletonData : Asset
{
    public List<BoneData> Bones { get; } = new();
    public List<SlotData> Slots { get; } = new();
    public List<Skin> Skins { get; } = new();
    public Skin? DefaultSkin { get; internal set; }
    public List<SkeletonAnimationClip> Animations { get; } = new();
    /// <summary>The mix durations (seconds) as listed in the file.</summary>
    public List<float> MixDurations { get; } = new();
    /// <summary>The atlas the attachments were cut from, when the file names one.</summary>
    public SpriteSheet? Atlas { get; internal set; }

    public BoneData? FindBone(string? name) => Bones.FirstOrDefault(b => b.Name == name);
    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);
    public Skin? FindSkin(string name) => Skins.FirstOrDefault(s => s.Name == name);
    public SkeletonAnimationClip? FindAnimation(string name) => Animations.FirstOrDefault(a => a.Name == name);

    /// <summary>The named animation; an error naming the skeleton when it has none.</summary>
    public SkeletonAnimationClip GetAnimation(string name) =>
        FindAnimation(name) ?? throw new ArgumentException($"skeleton \"{Name}\" has no animation \"{name}\"");
}
