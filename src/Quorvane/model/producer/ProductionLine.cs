namespace Quorvane
{
    /// <summary>One production line of a world.</summary>
    public class ProductionLine : Entity
    {
    }
}
