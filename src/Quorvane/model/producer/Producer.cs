namespace Quorvane
{
    /// <summary>One fishing spot of a production line.</summary>
    public class Producer : Entity
    {
    }
}
