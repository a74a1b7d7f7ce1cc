/*
 * Finds the timeline player of an object and plays timeline assets on it by key. Load has to come
 * before PlayTimeLine, which throws without a live player, whereas the duration query then answers
 * 0.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Animation;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>Plays authored sequences by asset key on the timeline player of one object.</summary>
    public class TimeLineViewComponent : Entity, IAwake, IDestroy
    {
        public TimelinePlayer? timelinePlayer;
    }

    [ObjectSystem]
    public class TimeLineViewComponentDestroySystem : DestroySystem<TimeLineViewComponent>
    {
        protected override void Destroy(TimeLineViewComponent self) => self.timelinePlayer = null;
    }

    public static class TimeLineViewComponentSystem
    {
        public static GameTask Load(this TimeLineViewComponent self, Transform transform)
        {
            // The object's own player wins; otherwise its children are searched, inactive ones
            // included. Finding none raises no error here and only shows when something is played.
            self.timelinePlayer = transform.SceneObject.GetComponent<TimelinePlayer>() ?? transform.SceneObject.GetComponentInChildren<TimelinePlayer>(true);
            return GameTask.CompletedTask;
        }

        /// <summary>Loads the timeline by key and starts it; completes once playing has started.</summary>
        public static async GameTask PlayTimeLine(this TimeLineViewComponent self, string name)
        {
            TimelineAsset? asset = await AssetManagementHelper.LoadAssetAsync<TimelineAsset>(self.DomainScene(), self.Id, name);
            // Checked after the load because the player can disappear while the asset is being
            // fetched.
            if (!self.timelinePlayer.Alive())
                throw new InvalidOperationException($"the object has no timeline player to play \"{name}\"");
            if (asset == null) throw new InvalidOperationException($"the timeline \"{name}\" could not be loaded");
            self.timelinePlayer.Play(asset);
        }

        /// <summary>
        /// PlayTimeLine does not wait for the end of the sequence, so a caller that must wait can
        /// take the length from here.
        /// </summary>
        public static double GetNowTimeLineDuration(this TimeLineViewComponent self) =>
            self.timelinePlayer.Alive() ? self.timelinePlayer.Duration : 0;
    }
}
