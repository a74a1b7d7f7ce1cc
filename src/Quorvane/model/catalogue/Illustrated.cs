namespace Quorvane
{
    /// <summary>One fish-catalogue entry.</summary>
    public class Illustrated : Entity
    {
    }
}
