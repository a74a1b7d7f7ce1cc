namespace Quorvane
{
    /// <summary>One world of the player.</summary>
    public class World : Entity
    {
    }
}
