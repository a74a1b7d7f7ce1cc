namespace Quorvane
{
    /// <summary>One research upgrade.</summary>
    public class ResearchItem : Entity
    {
    }
}
