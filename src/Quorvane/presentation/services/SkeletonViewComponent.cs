/*
 * Plays animations on track 0 of a view's skeleton, changes its skin or skeleton data, and swaps
 * the pictures on its slots. Load comes first: it stores the skeleton and both atlases on the
 * component, and the other methods read those fields. They reach the skeleton through private
 * accessors that throw when it is missing or not built. Pictures are looked up by name in an
 * atlas, wrapped as attachments and put on a named slot.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Skeletal;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>Drives the skeleton of a view's object on track 0 and hangs atlas pictures on its slots.</summary>
    public class SkeletonViewComponent : Entity, IAwake
    {
        public const string CustomerAtlasKey = "Cat_Atlas";
        public const string FishAtlasKey = "Fish_Atlas";

        /// <summary>
        /// Null until Load has run. Read it through Anim, which checks that it is alive.
        /// </summary>
        public SkeletonAnimation? skeletonAnimation;

        /// <summary>Pictures for the customers.</summary>
        public SpriteSheet? kerenmaoSkeletonAtlasAsset;

        /// <summary>Pictures of fish and items.</summary>
        public SpriteSheet? fishSkeletonAtlasAsset;
    }

    public static class SkeletonViewComponentSystem
    {
        /// <summary>Binds the first skeleton on or below the object and loads both atlases (cached by key after the first view).</summary>
        public static async GameTask Load(this SkeletonViewComponent self, Transform templateObjTransform)
        {
            // Set before the first await, so the animation methods can work while the atlases are
            // still loading.
            self.skeletonAnimation = templateObjTransform.SceneObject.GetComponentInChildren<SkeletonAnimation>(true);
            EntityScene scene = self.DomainScene();
            // The atlases load one after the other; until each field is filled, a picture lookup
            // in it throws.
            self.kerenmaoSkeletonAtlasAsset = await AssetManagementHelper.LoadAssetAsync<SpriteSheet>(scene, self.Id, SkeletonViewComponent.CustomerAtlasKey, false);
            self.fishSkeletonAtlasAsset = await AssetManagementHelper.LoadAssetAsync<SpriteSheet>(scene, self.Id, SkeletonViewComponent.FishAtlasKey, false);
        }

        /// <summary>
        /// Tests Alive() and not just null, so a reference that is set but no longer alive throws
        /// here too.
        /// </summary>
        private static SkeletonAnimation Anim(SkeletonViewComponent self) =>
            self.skeletonAnimation.Alive() ? self.skeletonAnimation : throw new InvalidOperationException("the view's object has no skeleton animation");

        private static Skeleton Skel(SkeletonViewComponent self) =>
            Anim(self).Skeleton ?? throw new InvalidOperationException("the view's skeleton animation has no skeleton loaded");

        private static AnimationState States(SkeletonViewComponent self) =>
            Anim(self).AnimationState ?? throw new InvalidOperationException("the view's skeleton animation has no skeleton loaded");

        /// <summary>
        /// Needs only the data assigned to the component, not a built Skeleton.
        /// </summary>
        private static SkeletonData DataOf(SkeletonViewComponent self) =>
            Anim(self).SkeletonData ?? throw new InvalidOperationException("the view's skeleton animation has no skeleton data");

        /// <summary>Replaces what track 0 played.</summary>
        public static void PlayAnim(this SkeletonViewComponent self, string animName, bool loop) =>
            States(self).SetAnimation(0, animName, loop);

        /// <summary>Plays the animation once on track 0; its last pose stays.</summary>
        public static void StopAnim(this SkeletonViewComponent self, string animName) =>
            States(self).SetAnimation(0, animName, false);

        /// <summary>
        /// Applies to the whole component, so the speed also holds for animations started later by
        /// PlayAnim.
        /// </summary>
        public static void SetAnimSpeed(this SkeletonViewComponent self, float speed) => Anim(self).TimeScale = speed;

        public static void SetAnimLoop(this SkeletonViewComponent self, bool loop) => Anim(self).Loop = loop;

        /// <summary>
        /// The stored length, not adjusted for SetAnimSpeed: a 3 second animation still reports 3
        /// at speed 2.
        /// </summary>
        public static double GetAnimTime(this SkeletonViewComponent self, string animName) =>
            DataOf(self).GetAnimation(animName).Duration;

        /// <summary>The first mix duration of the skeleton data.</summary>
        public static float GetAnimTime(this SkeletonViewComponent self) => DataOf(self).MixDurations[0];

        /// <summary>True faces the figure as drawn, false mirrors it (set, not toggled).</summary>
        public static void FlipX(this SkeletonViewComponent self, bool b) => Skel(self).ScaleX = b ? 1 : -1;

        public static void SetSkin(this SkeletonViewComponent self, string skinName)
        {
            Skeleton skeleton = Skel(self);
            skeleton.SetSkin(skinName);
            // Comes after SetSkin so that the slots take their attachments from the new skin. It
            // also resets the slots, so pictures hung by SetItem must be hung again.
            skeleton.SetToSetupPose();
        }

        /// <summary>
        /// Changes the skin by rebuilding the component, where SetSkin edits the live skeleton.
        /// InitialSkin is read during Initialize, so it must be set first; true forces the rebuild
        /// even when a skeleton already exists.
        /// </summary>
        public static void HandoffSkin(this SkeletonViewComponent self, string skinName)
        {
            SkeletonAnimation anim = Anim(self);
            anim.InitialSkin = skinName;
            anim.Initialize(true);
        }

        public static async GameTask HandoffSkeletonDataAsset(this SkeletonViewComponent self, string skeletonAssetName)
        {
            SkeletonData? data = await AssetManagementHelper.LoadAssetAsync<SkeletonData>(self.DomainScene(), self.Id, skeletonAssetName, false);
            // Fetched after the await because the object may have gone during the load; Anim then
            // throws before anything is assigned.
            SkeletonAnimation anim = Anim(self);
            anim.SkeletonData = data;
            anim.Initialize(true);
        }

        /// <summary>Hangs a new attachment of the fish atlas's picture on the slot; a missing picture or slot fails and the slot keeps its attachment.</summary>
        public static void SetItem(this SkeletonViewComponent self, string pointName, string itemName, float scaleX, float scaleY)
        {
            RegionAttachment attachment = self.GetItemAttachment(itemName)
                ?? throw new ArgumentException($"the fish atlas has no picture \"{itemName}\"", nameof(itemName));
            attachment.ScaleX = scaleX;
            attachment.ScaleY = scaleY;
            // The attachment's corners are computed from its scale, so this must follow the two
            // scale writes.
            attachment.UpdateRegion();
            Slot slot = Skel(self).FindSlot(pointName) ?? throw new ArgumentException($"the skeleton has no slot \"{pointName}\"", nameof(pointName));
            slot.Attachment = attachment;
        }

        public static RegionAttachment? GetItemAttachment(this SkeletonViewComponent self, string itemPath)
        {
            if (self == null) return null;
            Sprite region = Region(self.fishSkeletonAtlasAsset, itemPath);
            // Turns pixels into world units: at 100 pixels per unit the scale is 0.01, and a
            // picture 50 pixels wide becomes 0.5 units wide.
            return RegionAttachment.FromRegion(region, 1f / region.PixelsPerUnit, 0f);
        }

        /// <summary>
        /// Only builds the attachment from the customer atlas; the caller has to put it on a slot.
        /// </summary>
        public static RegionAttachment? GetCustomerAttachment(this SkeletonViewComponent self, string itemPath)
        {
            if (self == null) return null;
            Sprite region = Region(self.kerenmaoSkeletonAtlasAsset, itemPath);
            return RegionAttachment.FromRegion(region, 1f / region.PixelsPerUnit, 0f);
        }

        /// <summary>
        /// Leaves the slot empty; it does not bring back the attachment of the setup pose.
        /// </summary>
        public static void ClearItem(this SkeletonViewComponent self, string pointName)
        {
            Slot slot = Skel(self).FindSlot(pointName) ?? throw new ArgumentException($"the skeleton has no slot \"{pointName}\"", nameof(pointName));
            slot.Attachment = null;
        }

        /// <summary>
        /// An atlas that is not loaded and an unknown name end in the same exception; for the
        /// former, the atlas name in the message is blank.
        /// </summary>
        private static Sprite Region(SpriteSheet? atlas, string name) =>
            atlas?.Get(name) ?? throw new ArgumentException($"the atlas {atlas?.Name} has no picture \"{name}\"", nameof(name));
    }
}
