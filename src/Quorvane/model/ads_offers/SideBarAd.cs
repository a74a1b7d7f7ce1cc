namespace Quorvane
{
    /// <summary>One side-bar boost offer.</summary>
    public class SideBarAd : Entity
    {
    }
}
