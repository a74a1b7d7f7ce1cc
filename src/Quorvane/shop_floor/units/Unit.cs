namespace Quorvane
{
    /// <summary>One moving actor of the world.</summary>
    public class Unit : Entity
    {
    }
}
