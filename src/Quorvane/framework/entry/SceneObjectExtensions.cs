using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane
{
    public static class SceneObjectExtension
    {
        /// <summary>The script of type T that the object must carry; an error naming both when it has none.</summary>
        public static T Require<T>(this SceneObject obj) where T : class =>
            obj.GetComponent<T>() ?? throw new InvalidOperationException($"\"{obj.Name}\" has no {typeof(T).Name}");

        /// <summary>The script of type T that the component's object must carry; an error naming both when it has none.</summary>
        public static T Require<T>(this Component component) where T : class => component.SceneObject.Require<T>();

        /// <summary>The first object, in array order, whose name equals the given one exactly; null when none does.</summary>
        public static SceneObject? FindWithName(this SceneObject[] objects, string name)
        {
            if (objects == null) return null;
            foreach (SceneObject o in objects)
                if (o.Alive() && o.Name == name) return o;
            return null;
        }

        public static T AddOrGetComponent<T>(this SceneObject obj) where T : Component, new()
            => obj.GetComponent<T>() ?? obj.AddComponent<T>();

        public static T AddOrGetComponent<T>(this Component component) where T : Component, new()
            => component.SceneObject.AddOrGetComponent<T>();
    }

    /// <summary>Show and hide without touching the engine when nothing changes, and without failing on absent objects.</summary>
    public static class BehaviourExtension
    {
        public static void SetActiveEx(this SceneObject obj, bool active)
        {
            if (!obj.Alive() || obj.ActiveSelf == active) return;
            obj.SetActive(active);
        }

        public static void SetActive(this Behaviour? script, bool active) => SetActive((Component?)script, active);

        public static void SetActive(this Component? component, bool active)
        {
            if (!component.Alive()) return;
            component.SceneObject.SetActiveEx(active);
        }
    }

    public static class RectTransformExtension
    {
        /// <summary>Makes the rectangle cover its parent: anchors (0, 0)–(1, 1), both edge offsets (0, 0).</summary>
        public static void Stretch(this RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    public static class TransformExtension
    {
        /// <summary>Squared distance below which two positions count as the same (the largest float below 1e-10).</summary>
        public const float SamePositionSqr = 9.99999944e-11f;

        public static void ResetLocal(this Transform transform)
        {
            transform.LocalPosition = Vector3.Zero;
            transform.LocalRotation = Quaternion.Identity;
        }

        /// <summary>Moves the transform a step of speed × deltaTime (limited to 0..1) of the way towards the target.</summary>
        public static void Follow(this Transform transform, Transform target, float speed, float deltaTime)
        {
            if (!transform.Alive() || !target.Alive()) return;
            Vector3 from = transform.Position, to = target.Position;
            if (Vector3.DistanceSquared(from, to) < SamePositionSqr) return;
            float t = Math.Clamp(speed * deltaTime, 0f, 1f);
            transform.Position = from + t * (to - from);
        }

        /// <summary>Destroys every child's object (at the end of the frame).</summary>
        public static Transform Clear(this Transform transform)
        {
            foreach (Transform child in transform.Children.ToArray()) EngineObject.Destroy(child.SceneObject);
            return transform;
        }

        public static void SortBySiblingIndex(this SceneObject[] objects) => Array.Sort(objects, TransformSort.Instance);

        /// <summary>
        /// Orders scene objects by sibling index, absent ones first. Equal indices (objects of
        /// different parents) are ordered by instance number, so the order is consistent.
        /// </summary>
        public sealed class TransformSort : IComparer<SceneObject>
        {
            public static readonly TransformSort Instance = new();

            public int Compare(SceneObject? lhs, SceneObject? rhs)
            {
                if (!lhs.Alive()) return rhs.Alive() ? -1 : 0;
                if (!rhs.Alive()) return 1;
                if (ReferenceEquals(lhs, rhs)) return 0;
                int c = lhs.Transform.GetSiblingIndex().CompareTo(rhs.Transform.GetSiblingIndex());
                return c != 0 ? c : lhs.InstanceId.CompareTo(rhs.InstanceId);
            }
        }
    }

    public static class Vector3Extension
    {
        public static bool IsNan(this Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);
    }
}
