namespace Quorvane
{
    /// <summary>One special offer.</summary>
    public class SpecialAd : Entity
    {
    }
}
