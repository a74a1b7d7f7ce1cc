namespace Quorvane
{
    /// <summary>Names of engine layers the views look up.</summary>
    public static class LayerName
    {
        public const string ui = "UI";
        public const string raycastInteractive = "RaycastInteractive";
    }
}
