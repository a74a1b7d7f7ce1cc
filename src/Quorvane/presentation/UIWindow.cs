namespace Quorvane
{
    /// <summary>One window of the window manager.</summary>
    public class UIWindow : Entity
    {
    }
}
