using System.Globalization;
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    /// <summary>The straight, timed glide of a unit's scene object.</summary>
    public class MoveComponent : Entity, IAwake
    {
    }

    /// <summary>The walk along a waypoint route; holds the token of the leg under way (a new one per leg).</summary>
    public class MoveRouteComponent : Entity, IAwake, IDestroy
    {
        public TaskCancellationToken? cancellationToken;
    }

    public class MoveRouteComponentDestroySystem : DestroySystem<MoveRouteComponent>
    {
        protected override void Destroy(MoveRouteComponent self)
        {
            TaskCancellationToken? token = self.cancellationToken;
            self.cancellationToken = null;
            token?.Cancel();
        }
    }

    public static class MoveComponentSystem
    {
        /// <summary>
        /// Glides the unit's scene object in a straight line to the target at the unit's speed and
        /// waits that long on the pausable clock. Cancelling the token ends the wait; the object
        /// still arrives. The stored position is not changed.
        /// </summary>
        // Not an async method: every walker starts one at each leg, and handing back the wait
        // itself spares a waiting state and a resumption per leg.
        public static GameTask MoveToPos(this MoveComponent self, Vector3 target, TaskCancellationToken token)
        {
            if (self == null || self.IsDisposed || self.Parent is not Unit unit) return GameTask.CompletedTask;
            Transform? trans = unit.GetComponent<UnitView>()?.templateTransform;
            if (!trans.Alive())
            {
                LogPrinter.Error($"unit {unit.Id} has no scene object to move");
                return GameTask.CompletedTask;
            }
            Vector3 from = trans.Position;
            float speed = Speed(unit);
            float distance = Vector3.Distance(target, from);
            if (distance == 0) return GameTask.CompletedTask;
            if (!(speed > 0) || float.IsInfinity(speed))
            {
                LogPrinter.Error(FormattableString.Invariant($"unit {unit.Id} cannot move at speed {speed}"));
                return GameTask.CompletedTask;
            }
            float duration = distance / speed;
            trans.GlideTo(target, duration);
            long ms = (long)(duration * 1000);
            return TimeScaleComponent.Instance.ScaleTimerComponent.WaitAsync(ms, token);
        }

        private static float Speed(Unit unit) => unit.GetComponent<NumericComponent>()?.GetAsFloat(NumericType.MoveSpeed) ?? 0f;

        /// <summary>One step of the stored position along the direction, then a wait of the frame delta taken as milliseconds.</summary>
        public static async GameTask MoveDirection(this MoveComponent self, Vector3 d, TaskCancellationToken token)
        {
            if (self == null || self.IsDisposed || self.Parent is not Unit unit) return;
            TimeScaleComponent time = TimeScaleComponent.Instance;
            float delta = time.GetDeltaTime();
            if (d.LengthSquared() >= 0.01f && d != Vector3.Zero)
            {
                d = Vector3.Normalize(d);
                unit.Position += d * Speed(unit) * delta;
            }
            await time.ScaleTimerComponent.WaitAsync(delta, token);
        }

        public static GameTask Move(this MoveComponent self, Vector3 target, TaskCancellationToken token)
        {
            if (self?.Parent is not Unit unit) return GameTask.CompletedTask;
            return self.MoveDirection(target - unit.Position, token);
        }

        public static GameTask MoveAlongAxis(this MoveComponent self, Vector3 target, TaskCancellationToken token)
        {
            if (self?.Parent is not Unit unit) return GameTask.CompletedTask;
            return self.MoveDirection(new Vector3(0, target.Y - unit.Position.Y, 0), token);
        }
    }

    public static class MoveRouteComponentSystem
    {
        private static readonly string[] Numbers = { "一", "二", "三", "四", "五", "六", "七", "八", "九", "十" };

        /// <summary>
        /// Walks the first world's route from <paramref name="begin"/> to <paramref name="end"/>,
        /// whichever world the unit belongs to. A begin index without routes fails; an end index
        /// without a route walks nothing.
        /// </summary>
        public static GameTask MoveRoute(this MoveRouteComponent? self, int begin, int end, bool reverse)
        {
            if (self == null) return GameTask.CompletedTask;
            EntityScene? scene = self.DomainScene();
            World? first = scene?.GetComponent<WorldComponent>()?.GetFirstChild();
            if (first == null) return GameTask.CompletedTask;
            WorldView? view = first.GetComponent<WorldView>();
            if (view == null) return GameTask.CompletedTask;
            if (!view.routeDic.TryGetValue(begin, out MultiMap<int, Transform>? group))
                return GameTask.FromException(new KeyNotFoundException($"the first world has no route group {begin}"));
            return self.MoveRoute(group, end, reverse);
        }

        /// <summary>The walk itself over a route table (begin index → end index → waypoint nodes in walking order).</summary>
        public static async GameTask MoveRoute(this MoveRouteComponent self, Dictionary<int, SortedDictionary<int, List<Transform>>> routes, int begin, int end, bool reverse)
        {
            if (self == null || self.IsDisposed || self.Parent is not Unit) return;
            SortedDictionary<int, List<Transform>> group = routes[begin];
            await self.MoveRoute(group, end, reverse);
        }

        /// <summary>The walk over one route group (end index → waypoint nodes in walking order).</summary>
        public static async GameTask MoveRoute(this MoveRouteComponent self, SortedDictionary<int, List<Transform>> group, int end, bool reverse)
        {
            if (self == null || self.IsDisposed || self.Parent is not Unit unit) return;
            EntityScene scene = self.DomainScene();
            if (scene == null) return;
            using ListComponent<Transform> points = ListComponent<Transform>.Create();
            if (group.TryGetValue(end, out List<Transform>? route)) points.AddRange(route);
            int count = points.Count;
            for (int i = 0; i < count; i++)
            {
                Transform point = reverse ? points[count - 1 - i] : points[i];
                await EntityEventSystem.Instance.PublishAsync(scene, new UnitMoveRouteOverOne { data = unit, target = point });
                if (self.IsDisposed) return; // the unit went away: the rest of the walk has nobody to move
                var token = new TaskCancellationToken();
                self.cancellationToken = token;
                await unit.Require<MoveComponent>().MoveToPos(point.Position, token);
                if (self.IsDisposed) return;
                if (self.cancellationToken == token) self.cancellationToken = null;
                DynamicHierarchies? marker = point.Alive() ? point.SceneObject.GetComponent<DynamicHierarchies>() : null;
                UnitView? view = unit.GetComponent<UnitView>();
                if (marker != null && view != null)
                    view.SetLayer(marker.GetHierarchiesToString(), marker.changeOrder ? marker.hierarchiesOrder : 0);
            }
        }

        /// <summary>The Chinese numeral of 1 to 10; the empty text otherwise.</summary>
        public static string StringNum(this MoveRouteComponent self, int num) => num is >= 1 and <= 10 ? Numbers[num - 1] : "";
    }

    /// <summary>Sorting layers a waypoint can move a unit to.</summary>
    public enum Hierarchies
    {
        观众,
    }

    /// <summary>On a waypoint: a unit that reaches it is drawn on the named sorting layer (and order, when asked).</summary>
    public class DynamicHierarchies : Behaviour
    {
        public Hierarchies hierarchies;
        public bool changeOrder;
        public int hierarchiesOrder;

        public string GetHierarchiesToString() => hierarchies.ToString();
    }
}
