using Quorvane.Engine.Core;
using Quorvane.Engine.Templates;

namespace Quorvane
{
    /// <summary>Marks an instance made by <see cref="AssetManagementHelper.InstantiateAsync"/> with where it came from.</summary>
    public sealed class ManagedAsset : Component
    {
        /// <summary>True for an instance made by the asset store, false for one made from the content folder.</summary>
        [NotSerialized]
        public bool IsFromAssetStore { get; set; }
    }
}
