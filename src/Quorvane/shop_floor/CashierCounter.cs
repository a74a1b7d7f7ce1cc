namespace Quorvane
{
    /// <summary>One cashier counter.</summary>
    public class CashierCounter : Entity
    {
    }
}
