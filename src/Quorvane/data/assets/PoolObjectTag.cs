using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Templates;

namespace Quorvane
{
    /// <summary>Marks a pooled object with its pool key and whether it is parked.</summary>
    public sealed class PoolObjectTag : Component
    {
        /// <summary>The asset key (container and reference pool) or the template's name (<see cref="SceneObjectPool"/>).</summary>
        [NotSerialized]
        public string? Key { get; set; }

        /// <summary>True while parked in a pool, false while handed out.</summary>
        [NotSerialized]
        public bool IsPooled { get; set; }

        public void Show() => Transform.LocalPosition = Vector3.Zero;

        public void Hide() => Transform.LocalPosition = Vector3.Zero;
    }
}
