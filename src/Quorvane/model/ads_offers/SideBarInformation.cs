namespace Quorvane
{
    /// <summary>One shown side-bar offer.</summary>
    public class SideBarInformation : Entity
    {
    }
}
