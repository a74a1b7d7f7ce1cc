namespace Quorvane
{
    /// <summary>One customer of the shop.</summary>
    public class Customer : Entity
    {
    }
}
