namespace Quorvane
{
    /// <summary>The fish catalogue of one world.</summary>
    public class IllustratedComponent : Entity
    {
    }
}
