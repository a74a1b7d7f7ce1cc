using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>The view of a unit: its pooled scene object, with the skeleton view on top.</summary>
    public class UnitView : Entity, IAwake
    {
        public Transform? templateTransform;
    }

    public static class UnitViewSystem
    {
        /// <summary>Fetches the unit's scene object from the pool under the parent; a row without a prefab path leaves the unit without one.</summary>
        public static async GameTask Load(this UnitView self, Transform? parent)
        {
            Unit unit = self.RequireParent<Unit>();
            string path = unit.DocData.PrefabPath;
            if (string.IsNullOrEmpty(path)) return;
            SceneObjectComponent holder = unit.AddComponent<SceneObjectComponent>();
            SceneObjectLoadComponent load = holder.AddComponent<SceneObjectLoadComponent>();
            await load.Load(path, parent, SceneObjectLoadMode.ResPool);
            if (self.IsDisposed || holder.IsDisposed) return;
            self.templateTransform = holder.Trans;
            if (self.templateTransform.Alive()) unit.Position = self.templateTransform.Position;
            else LogPrinter.Error($"unit {unit.Id}: no scene object could be made from {path}");
        }

        public static void SetTransPosition(this UnitView self, Transform node) => self.RequireParent<Unit>().Position = node.Position;

        /// <summary>Sets the sorting layer and order of the object's "Root" sorting group; without one nothing changes.</summary>
        public static void SetLayer(this UnitView self, string layerName, int order)
        {
            if (!self.templateTransform.Alive()) return;
            Transform? root = self.templateTransform.Find("Root");
            SortingGroup? group = root.Alive() ? root.SceneObject.GetComponent<SortingGroup>() : null;
            if (group == null) return;
            group.SortingLayer = layerName;
            group.SortingOrder = order;
        }
    }

    public static class UnitViewHelper
    {
        /// <summary>Loads the unit's scene object under the parent, then its skeleton and its customer view.</summary>
        public static async GameTask CreateView(Unit unit, Transform? parent)
        {
            UnitView view = unit.AddComponent<UnitView>();
            await view.Load(parent);
            if (unit.unitType != UnitType.Customer)
                throw new ArgumentOutOfRangeException(nameof(unit), unit.unitType, "unknown unit type");
            if (view.IsDisposed) return;
            if (!view.templateTransform.Alive())
            {
                LogPrinter.Error($"unit {unit.Id} has no scene object; its skeleton and customer views are not loaded");
                return;
            }
            SkeletonViewComponent skeleton = view.AddComponent<SkeletonViewComponent>();
            await skeleton.Load(view.templateTransform);
            if (unit.IsDisposed) return;
            CustomerView customerView = unit.Require<Customer>().AddComponent<CustomerView>();
            await customerView.Load(view.templateTransform);
        }

        public static void SetUnitViewPosition(Unit unit, Transform node) => unit.GetComponent<UnitView>()?.SetTransPosition(node);

        /// <summary>Moves the unit's scene object under the node, keeping where it stands in the world.</summary>
        public static void SetParentTrans(Unit unit, Transform node)
        {
            Transform? t = unit.GetComponent<UnitView>()?.templateTransform;
            if (t.Alive()) t.SetParent(node, true);
        }

        /// <summary>The node's transform applied to the scene object's local position.</summary>
        public static Vector3 TransPosition(Unit unit, Transform node) =>
            node.TransformPoint((unit.Require<UnitView>().templateTransform ?? throw new InvalidOperationException("the unit has no scene object")).LocalPosition);
    }
}
