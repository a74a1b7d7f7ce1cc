using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    /// <summary>Makes the entry script reachable from entities.</summary>
    [ComponentOf(typeof(EntityScene))]
    public class GlobalComponent : Entity, IAwake
    {
        public const string GlobalPath = "/Global";

        // The instance and the transform are set on awake.
        public static GlobalComponent Instance { get; set; } = null!;

        public Global? Global { get; set; }

        /// <summary>The transform of the object "Global".</summary>
        public Transform Trans { get; set; } = null!;

        /// <summary>The user-interface event dispatcher.</summary>
        public EventSystem? EventSystem { get; set; }
    }

    [ObjectSystem]
    public class GlobalComponentAwakeSystem : AwakeSystem<GlobalComponent>
    {
        protected override void Awake(GlobalComponent self)
        {
            GlobalComponent.Instance = self;
            SceneObject? obj = SceneObject.Find(GlobalComponent.GlobalPath);
            if (obj == null)
                throw new InvalidOperationException($"no scene object \"{GlobalComponent.GlobalPath}\": the scene \"Game\" must hold it");
            self.Trans = obj.Transform;
            self.Global = obj.GetComponent<Global>();
            self.EventSystem = self.Global?.eventSystem;
        }
    }
}
