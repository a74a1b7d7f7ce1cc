using Quorvane.Engine.Tasks;
using Quorvane.WorldConfig;

namespace Quorvane
{
    /// <summary>Starting a fully built world over at a higher price level.</summary>
    public static partial class WorldSystem
    {
        /// <summary>The money price of the next reset; 10 raised to a whole exponent, not rounded.</summary>
        public static CurrencyInfo GetResetCost(this World self)
        {
            TbWorldConfig c = T.TbWorldConfig;
            int id = self.Require<ConfigIdComponent>().configId;
            int reset = self.Require<WrapResetComponent>().reset;
            int e = unchecked(c.WorldResetBaseMul * (c.WorldResetIdMul * (id - 1) + c.WorldResetTimesMul * (reset + 1)));
            return new CurrencyInfo(CurrencyType.Money, Math.Pow(10, e), 0);
        }

        /// <summary>The wallet can pay the reset and every line and producer of the world is bought and every producer opened.</summary>
        public static bool CanReset(this World self) =>
            ResetHelper.CanReset(self.Require<WrapResetComponent>(), self.GetResetCost())
            && self.Require<ProductionLineComponent>().AllUnlock();

        /// <summary>
        /// Pays the reset, raises the reset count, rebuilds the world's replaceable parts, waits for every
        /// <see cref="WorldResetEvent"/> handler and then buys the first line again when the wallet allows.
        /// False (nothing paid, nothing changed) when the reset cannot be done now.
        /// </summary>
        public static async GameTask<bool> Reset(this World self)
        {
            if (!self.CanReset()) return false;
            CurrencyInfo price = self.GetResetCost();
            if (!ResetHelper.Reset(self.Require<WrapResetComponent>(), price)) return false;
            self.RemoveComponents();
            self.AddComponents();
            await EntityEventSystem.Instance.PublishAsync(self.DomainScene(), new WorldResetEvent { data = self });
            self.UnlockFirstChild();
            return true;
        }
    }
}
