/*
 * Checks skeleton playback: tracks, slots, skins, flips, bone followers, drawing and error
 * messages. Much of it concerns poses that are put off: a figure with an UpdateComplete listener
 * is posed every frame, one without may wait until something reads or changes it, and both must
 * give the same results. Those tests drive such a pair through identical changes and compare them.
 * Reading a figure is itself what brings its pose up to date, so where and how often a test looks
 * at the late one is part of the test.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Skeletal;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;

namespace Quorvane.Engine.Tests.Media;

public sealed class SkeletonTests : IDisposable
{
    private readonly MediaHost host = new();

    public void Dispose() => host.Dispose();

    private static readonly string[] CustomerAnimations =
        { "walk", "walk2", "Put the hook", "Wait", "Bait", "Bait-Rare", "GetRareIdle", "TakeFishIdle" };

    /// <summary>
    /// The skeleton sits on the child Root, not on the template's top object. The top object is
    /// handed out for tests that move it or look for other nodes.
    /// </summary>
    private SkeletonAnimation Customer(out SceneObject obj)
    {
        obj = AssetStore.LoadOrThrow<Template>("media/templates/Customer").Instantiate();
        return obj.Transform.Find("Root").Found().SceneObject.GetComponent<SkeletonAnimation>().Found();
    }

    // The same figure twice, their bone followers off: the first posed every frame (a listener
    // hears of each update), the second only when something reads or changes it.
    private (SkeletonAnimation eager, SkeletonAnimation late) EagerAndLate()
    {
        var eager = Customer(out var a);
        var late = Customer(out var b);
        a.GetComponentInChildren<BoneFollower>().Found().Enabled = false;
        b.GetComponentInChildren<BoneFollower>().Found().Enabled = false;
        // The handler does nothing; being subscribed is what makes this figure pose in each frame.
        eager.UpdateComplete += _ => { };
        return (eager, late);
    }

    [Fact]
    public void The_sample_customer_has_the_animations_and_the_rare_fish_slot()
    {
        var data = AssetStore.LoadOrThrow<SkeletonData>("media/sample/customer");
        foreach (var name in CustomerAnimations)
            Assert.True(data.FindAnimation(name)?.Duration > 0, $"animation \"{name}\"");
        Assert.NotNull(data.FindSlot("闪光鱼"));
        Assert.Equal(0.9f, data.GetAnimation("Bait").Duration);
        Assert.Equal(new[] { 0.2f }, data.MixDurations);
    }

    [Fact]
    public void Playing_replaces_track_zero_and_a_non_looping_animation_holds_its_last_pose()
    {
        var anim = Customer(out _);
        host.Step();
        Assert.Equal("walk", anim.AnimationState.Found().GetCurrent(0).Found().Animation.Name);
        // The slot is fetched once and read again after the animation changes, so it must stay the
        // same object across SetAnimation.
        var rod = anim.Skeleton.Found().FindSlot("rod").Found();
        var entry = anim.AnimationState.Found().SetAnimation(0, "Bait", false);
        int completions = 0;
        entry.Complete += _ => completions++;
        // Bait lasts 0.9 s. At 0.5 s the rod slot shows the swapped attachment; at 1.5 s the
        // animation is past its end and the last pose stays.
        host.Advance(0.5);
        Assert.Equal("rod2", rod.Attachment.Found().Name);
        host.Advance(1.0);
        Assert.True(entry.IsComplete);
        // The time runs on well past the end, yet a non-looping entry completes once and remains
        // the current one on its track.
        Assert.Equal(1, completions);
        Assert.Equal("rod", rod.Attachment.Found().Name);
        var arm = anim.Skeleton.Found().FindBone("arm").Found();
        Assert.Equal(30, arm.Rotation, 3);
        Assert.Same(entry, anim.AnimationState.Found().GetCurrent(0).Found());
    }

    [Fact]
    public void Looping_wraps_and_speed_scales_time()
    {
        var anim = Customer(out _);
        var e = anim.AnimationState.Found().SetAnimation(0, "Wait", true);
        anim.TimeScale = 2f;
        // 1.5 s at double speed make a track time of 3. Track time keeps growing, while animation
        // time wraps at the 1.2 s length: 3 - 2 * 1.2 = 0.6.
        host.Advance(1.5);
        Assert.Equal(3f, e.TrackTime, 2);
        Assert.Equal(3f % 1.2f, e.AnimationTime, 2);
    }

    [Fact]
    public void Durations_by_name_and_unknown_names_fail_clearly()
    {
        var anim = Customer(out _);
        Assert.Equal(1.0f, anim.GetAnimationDuration("GetRareIdle"));
        // The unknown name is refused when the animation is set, not at the next step.
        var ex = Assert.Throws<ArgumentException>(() => anim.AnimationState.Found().SetAnimation(0, "Dance", true));
        Assert.Contains("Dance", ex.Message);
        Assert.Throws<ArgumentException>(() => anim.GetAnimationDuration("Dance"));
    }

    [Fact]
    public void Flip_sets_the_scale_and_mirrors_the_drawing()
    {
        var anim = Customer(out var obj);
        new SceneObject("Cam").AddComponent<Camera>();
        host.Step();
        // The camera looks at the figure's origin, so the mirrored left edge must be as far from
        // the screen's centre as the right edge was before.
        float right = host.Headless.Graphics.Quads.Max(q => q.Bounds.XMax);
        anim.Skeleton.Found().ScaleX = -1;
        // Setting -1 twice must still leave -1: the value is assigned, not multiplied into the old
        // one.
        anim.Skeleton.Found().ScaleX = -1;
        host.Step();
        Assert.Equal(-1, anim.Skeleton.Found().ScaleX);
        float left = host.Headless.Graphics.Quads.Min(q => q.Bounds.X);
        float centre = Screen.Width / 2f;
        // Compared to whole pixels.
        Assert.Equal(right - centre, centre - left, 0);
        Assert.True(anim.Skeleton.Found().FindBone("item").Found().WorldPosition.X < 0);
    }

    [Fact]
    public void A_slot_takes_and_drops_an_atlas_region_attachment()
    {
        var anim = Customer(out _);
        var atlas = AssetStore.LoadOrThrow<SpriteSheet>("media/sample/fish_atlas");
        var slot = anim.Skeleton.Found().FindSlot("闪光鱼").Found();
        // The slot is empty in the setup pose, so what it holds later comes from this test.
        Assert.Null(slot.Attachment);
        var a = RegionAttachment.FromRegion(atlas.Get("fish_gold").Found(), 0.01f, 0);
        a.ScaleX = 1; a.ScaleY = 1;
        a.UpdateRegion();
        slot.Attachment = a;
        Assert.Equal("fish_gold", slot.Attachment.Name);
        // Corners 0 and 1 lie along x, and their distance is the drawn width: 48 pixels at a scale
        // of 0.01.
        Assert.Equal(0.48f, a.Corners[1].X - a.Corners[0].X, 4);
        anim.AnimationState.Found().SetAnimation(0, "GetRareIdle", false);
        // Half a second of an animation must not replace an attachment that was put in by hand.
        host.Advance(0.5);
        Assert.Same(a, slot.Attachment);
        slot.Attachment = null;
        // The cleared slot must stay empty after a frame is posed.
        host.Step();
        Assert.Null(slot.Attachment);
        // the missing region itself is handed over
        Assert.Throws<ArgumentNullException>(() => RegionAttachment.FromRegion(atlas.Get("no such fish")!));
    }

    [Fact]
    public void Skins_switch_and_data_swaps_rebuild_the_skeleton()
    {
        var anim = Customer(out _);
        anim.Skeleton.Found().SetSkin("winter");
        // The skin must be set first; returning the slots to the setup pose then takes their
        // attachments from it. Hat has the winter tint while head stays white.
        anim.Skeleton.Found().SetSlotsToSetupPose();
        Assert.Equal(Color.Parse("#80C0FFFF"), Assert.IsType<RegionAttachment>(anim.Skeleton.Found().FindSlot("hat").Found().Attachment).Color);
        Assert.Equal(Color.White, Assert.IsType<RegionAttachment>(anim.Skeleton.Found().FindSlot("head").Found().Attachment).Color);
        Assert.Throws<ArgumentException>(() => anim.Skeleton.Found().SetSkin("summer"));

        // One bone and no slots, so anything left over from the customer would show.
        var other = SkeletonDataLoader.Parse("bones: [{name: root}]\nanimations: {spin: {duration: 2}}", "other.skel.yaml");
        anim.Skeleton.Found().ScaleX = -1;
        anim.SkeletonData = other;
        anim.AnimationName = "spin";
        // Data and animation name are set first because this call rebuilds the skeleton and state
        // from them. The flip set on the old skeleton must carry over to the new one.
        anim.Initialize(true);
        Assert.Single(anim.Skeleton.Found().Bones);
        Assert.Equal(-1, anim.Skeleton.Found().ScaleX);
        Assert.Equal("spin", anim.AnimationState.Found().GetCurrent(0).Found().Animation.Name);
    }

    [Fact]
    public void A_bone_follower_moves_with_the_bone()
    {
        var anim = Customer(out var obj);
        obj.Transform.Position = new Vector3(2, 1, 0);
        // Item carries the bone follower and Offset is its child, so this also checks that a node
        // below the follower moves along.
        var offset = obj.Transform.Find("Root/Spine/Item/Offset").Found();
        anim.AnimationState.Found().SetAnimation(0, "Bait", false);
        var positions = new List<Vector3>();
        // 40 frames are about 0.67 s, inside the 0.9 s of Bait, so the bone is still moving.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            var bone = anim.Skeleton.Found().FindBone("item").Found();
            Assert.True(Vector3.Distance(anim.BoneWorldPosition(bone), offset.Parent.Found().Position) < 1e-4f);
            positions.Add(offset.Position);
        }
        Assert.True(positions.Max(p => p.Y) - positions.Min(p => p.Y) > 0.1f, "the held node moves");
        // The animation alone cannot account for this change: the follower has to take the
        // figure's own position into account.
        obj.Transform.Position = new Vector3(-3, 0, 0);
        host.Step();
        Assert.True(offset.Position.X < -2);

        // Frames in which nobody looks at the held node: read at last, it is where the bone is,
        // whether its own placement or one below it is read first.
        anim.AnimationState.Found().SetAnimation(0, "walk", true);
        foreach (var readFirst in new[] { offset, offset.Parent.Found() })
        {
            // Seven frames pass with no read, then one of the two nodes is read before anything
            // else. Each order gets its turn because reading one could otherwise hide a stale
            // value in the other.
            host.Step(7);
            var world = readFirst.Position; // the offset sits at its parent's origin
            Assert.True(Vector3.Distance(anim.BoneWorldPosition(anim.Skeleton.Found().FindBone("item").Found()), world) < 1e-4f);
        }

        // A follower switched off leaves the node where its last frame put it.
        host.Step();
        // The bone is read here for comparison; the follower is switched off in the same frame, so
        // the node should keep exactly this place.
        var last = anim.BoneWorldPosition(anim.Skeleton.Found().FindBone("item").Found());
        offset.Parent.Found().SceneObject.GetComponent<BoneFollower>().Found().Enabled = false;
        host.Step(20);
        Assert.True(Vector3.Distance(last, offset.Position) < 1e-4f);
        // Without this check the one above would also pass if the bone had simply stood still.
        Assert.True(Vector3.Distance(anim.BoneWorldPosition(anim.Skeleton.Found().FindBone("item").Found()), last) > 1e-3f, "the bone has moved on");
    }

    [Fact]
    public void A_pose_put_off_reads_as_the_pose_made_at_once()
    {
        // The same figure twice, without their bone followers: one posed every frame (it has a
        // listener), the other only when something looks at it.
        var (eager, late) = EagerAndLate();
        // Index 0 is the figure posed every frame and index 1 the late one; the lists in seen use
        // the same order.
        var both = new[] { eager, late };
        // Bone matrices are compared without tolerance. Calling this reads the late figure and so
        // ends its waiting, which is why the changes are made before it.
        void Same()
        {
            for (int i = 0; i < eager.Skeleton.Found().Bones.Count; i++)
                Assert.Equal(eager.Skeleton.Found().Bones[i].World, late.Skeleton.Found().Bones[i].World);
            Assert.Equal(eager.Skeleton.Found().Slots.Select(s => s.Attachment?.Name), late.Skeleton.Found().Slots.Select(s => s.Attachment?.Name));
        }

        // A completion handler sees the pose of the frame before.
        var seen = new[] { new List<Matrix3x2>(), new List<Matrix3x2>() };
        for (int k = 0; k < 2; k++)
        {
            // Locals are needed because the handler runs after the loop: k is one variable shared
            // by all rounds and would be 2 by then.
            var anim = both[k];
            var list = seen[k];
            anim.AnimationState.Found().SetAnimation(0, "Bait", false).Complete += _ => list.Add(anim.Skeleton.Found().FindBone("item").Found().World);
        }
        // One second is past the 0.9 s of Bait, so each figure completes once.
        host.Advance(1.0);
        Assert.Single(seen[0]);
        Assert.Equal(seen[0], seen[1]);

        // Changes between frames come after the frame's pose.
        host.Advance(0.37);
        // Each block below makes one kind of change between frames and compares before the next
        // step. The late figure must first apply the pose of the frame just ended and only then
        // the change.
        foreach (var anim in both) anim.AnimationState.Found().SetAnimation(0, "walk", true);
        Same();
        host.Step();
        foreach (var anim in both) anim.Skeleton.Found().ScaleX = -1;
        Same();
        host.Step();
        // Setting the time back changes what the next pose will be, but must not alter the one
        // already due for this frame.
        foreach (var anim in both) anim.AnimationState.Found().GetCurrent(0).Found().TrackTime = 0.1f;
        Same();
        host.Step();
        foreach (var anim in both) anim.AnimationState.Found().SetAnimation(0, "Bait", true); // keys the rod
        host.Step();
        foreach (var anim in both) anim.Skeleton.Found().FindSlot("rod").Found().Attachment = null;
        // Compared straight after clearing, and again after a frame in which the animation may set
        // the slot anew.
        Same();
        host.Step();
        Same();
    }

    [Fact]
    public void Frame_steps_made_late_read_as_the_steps_made_every_frame()
    {
        // Two figures changed alike at random: one stepped and posed every frame (it has a
        // listener), the other looked at now and then, its steps waiting till then; frames of
        // two lengths and a pause, speeds, flips, loops, times set back, a handler that comes
        // late. Whenever the late one is looked at, it reads bit for bit as the other.
        var swap = SkeletonDataLoader.Parse(
            "atlas: media/sample/customer_atlas\n" +
            "bones: [{name: root}]\n" +
            "slots: [{name: rod, bone: root, attachment: rod}]\n" +
            "skins: {default: {rod: {rod: {sprite: rod}, rod2: {sprite: rod2}}}}\n" +
            "animations: {swap: {duration: 1, slots: {rod: {attachment: [[0.5, rod], [0.7, rod2]]}}}}", "swap.skel.yaml");
        var (eager, late) = EagerAndLate();
        var both = new[] { eager, late };
        // Holds the frame numbers in which completion handlers ran. Comparing them shows that a
        // late step still reports a loop's end in its own frame.
        var heard = new[] { new List<long>(), new List<long>() };
        var entries = new TrackEntry?[2];
        // The fixed seed makes a failure repeatable. Numbers are drawn outside the inner loop, so
        // both figures get the same change.
        var random = new Random(11);
        int looks = 0;
        for (int frame = 0; frame < 2000; frame++)
        {
            // Of 40 values only 0 to 7 do something, so about four frames in five pass without a
            // change and steps can pile up.
            int change = random.Next(40);
            for (int k = 0; k < 2; k++)
            {
                var anim = both[k];
                var state = anim.AnimationState.Found();
                var list = heard[k];
                switch (change)
                {
                    // Picks an animation by frame number and loops it unless the frame divides by
                    // 3: frame 9 plays once, frame 10 loops.
                    case 0: entries[k] = state.SetAnimation(0, state.Data.Animations[frame % state.Data.Animations.Count].Name!, frame % 3 != 0); break;
                    // The component and its animation state each have a speed of their own, so
                    // cases 1 and 2 can be in force together.
                    case 1: anim.TimeScale = frame % 2 == 0 ? 1 : 1.7f; break;
                    case 2: state.TimeScale = frame % 2 == 0 ? 1 : 0.6f; break;
                    case 3: anim.Skeleton.Found().ScaleX = -anim.Skeleton.Found().ScaleX; break;
                    case 4: state.GetCurrent(0).Found().TrackTime = 0.25f; break;
                    case 5: state.GetCurrent(0).Found().Loop = !state.GetCurrent(0).Found().Loop; break;
                    // on the entry as it was played, not looked up again
                    case 6 when frame > 500: (entries[k] ?? state.GetCurrent(0).Found()).Complete += _ => list.Add(Time.FrameCount); break;
                    case 7:
                        // Even frames switch to the small skeleton and odd ones back to the
                        // customer, or reload the same data if it is already there.
                        anim.SkeletonData = frame % 2 == 0 ? swap : AssetStore.LoadOrThrow<SkeletonData>("media/sample/customer");
                        anim.AnimationName = frame % 2 == 0 ? "swap" : "walk";
                        anim.Initialize(true);
                        // The held entry belongs to the state that was just replaced, so it is
                        // dropped.
                        entries[k] = null;
                        break;
                }
            }
            // mostly one frame length, now and then another, or none (a pause)
            int len = random.Next(20);
            host.Headless.Step(len == 0 ? 0f : len == 1 ? 0.05f : 1 / 60f);
            // About one frame in seven is looked at. That is some 286 of 2000, which leaves room
            // above the 200 asked for below.
            if (random.Next(7) != 0) continue;
            looks++;
            var e = eager.Skeleton.Found();
            var l = late.Skeleton.Found();
            // Comparing bits allows no rounding difference: adding up the waiting steps must go
            // through the same sums as stepping each frame.
            Assert.Equal(BitConverter.SingleToInt32Bits(eager.AnimationState.Found().GetCurrent(0).Found().TrackTime),
                BitConverter.SingleToInt32Bits(late.AnimationState.Found().GetCurrent(0).Found().TrackTime));
            for (int i = 0; i < e.Bones.Count; i++) Assert.Equal(e.Bones[i].World, l.Bones[i].World);
            Assert.Equal(e.Slots.Select(x => x.Attachment?.Name), l.Slots.Select(x => x.Attachment?.Name));
            Assert.Equal(heard[0], heard[1]);
        }
        Assert.True(looks > 200);
        Assert.NotEmpty(heard[0]);

        // A handler put on an entry held from before, while steps wait: it hears the loops
        // that end after it came, each in its frame.
        for (int k = 0; k < 2; k++)
        {
            // Both figures are rebuilt on the same data and animation, so the random part leaves
            // nothing that could affect this one.
            both[k].SkeletonData = AssetStore.LoadOrThrow<SkeletonData>("media/sample/customer");
            both[k].AnimationName = "walk";
            both[k].Initialize(true);
            entries[k] = both[k].AnimationState.Found().SetAnimation(0, "walk", true);
            heard[k].Clear();
        }
        // These steps are still waiting in the late figure when the handler is added, and reading
        // the held entry does not go through the figure.
        host.Step(5);
        for (int k = 0; k < 2; k++)
        {
            var list = heard[k];
            entries[k]!.Complete += _ => list.Add(Time.FrameCount);
        }
        // Three seconds are long enough for walk to end at least one loop, so the lists are not
        // empty.
        host.Advance(3);
        Assert.NotEmpty(heard[0]);
        Assert.Equal(heard[0], heard[1]);
    }

    [Fact]
    public void A_slot_before_its_first_key_keeps_what_the_last_pose_gave_it_when_poses_were_put_off()
    {
        // The rod is set at 0.5 and 0.7 of each loop; before 0.5 it keeps the last loop's second.
        var data = SkeletonDataLoader.Parse(
            "atlas: media/sample/customer_atlas\n" +
            "bones: [{name: root}]\n" +
            "slots: [{name: rod, bone: root, attachment: rod}]\n" +
            "skins: {default: {rod: {rod: {sprite: rod}, rod2: {sprite: rod2}}}}\n" +
            "animations: {swap: {duration: 1, slots: {rod: {attachment: [[0.5, rod], [0.7, rod2]]}}}}", "swap.skel.yaml");
        // Built without the template, so there is no bone follower whose reads could bring the
        // late figure up to date.
        SkeletonAnimation Figure()
        {
            var anim = new SceneObject("Figure").AddComponent<SkeletonAnimation>();
            anim.SkeletonData = data;
            anim.AnimationName = "swap";
            anim.Initialize(true);
            return anim;
        }
        var eager = Figure();
        var late = Figure();
        // Only this figure gets a listener; the other keeps putting its poses off.
        eager.UpdateComplete += _ => { };
        int compared = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            host.Step();
            // The figure put off is looked at only before the first key, where the slot keeps its last.
            if (eager.AnimationState.Found().GetCurrent(0).Found().AnimationTime >= 0.5f) continue;
            Assert.Equal(eager.Skeleton.Found().Slots[0].Attachment?.Name, late.Skeleton.Found().Slots[0].Attachment?.Name);
            compared++;
        }
        // 300 frames are 5 s, or five loops of 1 s, with about half of each before 0.5: some 150
        // comparisons.
        Assert.True(compared > 100);
    }

    [Fact]
    public void Skeleton_alpha_fades_through_a_tween()
    {
        var anim = Customer(out var obj);
        anim.TweenAlpha(0.25f, 0.5f);
        host.Advance(0.5);
        Assert.Equal(0.25f, anim.Skeleton.Found().Color.A, 4);
        // The component goes on the object that holds the skeleton, starts by itself and fades
        // from the 0.25 left by the first tween to the X part of To.
        var fade = obj.Transform.Find("Root").Found().SceneObject.AddComponent<TweenAnimation>();
        fade.Kind = TweenAnimationKind.Fade;
        fade.To = new Vector3(1, 0, 0);
        fade.Duration = 0.5f;
        host.Advance(0.6);
        Assert.Equal(1f, anim.Skeleton.Found().Color.A, 4);
    }

    /// <summary>
    /// The cases run from an empty bone list through names that point nowhere (a parent, a slot's
    /// bone, a skin's slot) and a rotate key with one number to an unclosed bracket. The last is a
    /// YAML syntax error, which must arrive as the same exception type and name the file too.
    /// </summary>
    [Theory]
    [InlineData("bones: []", "at least one bone")]
    [InlineData("bones: [{name: a, parent: b}]", "parent \"b\"")]
    [InlineData("bones: [{name: a}]\nslots: [{name: s, bone: zz}]", "no bone \"zz\"")]
    [InlineData("bones: [{name: a}]\nanimations: {x: {bones: {a: {rotate: [[0]]}}}}", "2 numbers")]
    [InlineData("bones: [{name: a}]\nskins: {default: {s: {x: {sprite: y}}}}", "no slot")]
    [InlineData("bones: [{name: a}\n", "line")]
    public void Damaged_skeleton_data_gives_a_clear_error(string yaml, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => SkeletonDataLoader.Parse(yaml, "bad.skel.yaml"));
        Assert.Contains("bad.skel.yaml", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
