namespace Quorvane
{
    /// <summary>One flying gift.</summary>
    public class FlyingObject : Entity
    {
    }
}
