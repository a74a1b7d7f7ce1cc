namespace Quorvane
{
    /// <summary>
    /// The design tables change between versions of the game, and a save names the rows of the
    /// tables it was written with. Before a save read from the file joins the game, every saved
    /// entity that stands for a row the tables no longer have is dropped with a log line, with
    /// all it holds: nothing of it is rebuilt, so nothing looks its row up. (The rows the tables
    /// have gained are created by their owners when they are loaded, as for a new game.)
    /// </summary>
    public static class SavedRows
    {
        // the saved entities that stand for a row, with what they are called and the lookup of their row
        private static readonly Dictionary<Type, (string what, Func<Tables, int, bool> has)> Rows = new()
        {
            [typeof(World)] = ("world", (t, id) => t.TbWorld.GetOrDefault(id) != null),
            [typeof(ProductionLine)] = ("production line", (t, id) => t.TbProductionLine.GetOrDefault(id) != null),
            [typeof(Producer)] = ("producer", (t, id) => t.TbProducer.GetOrDefault(id) != null),
            [typeof(CashierCounter)] = ("cashier counter", (t, id) => t.TbCashierCounter.GetOrDefault(id) != null),
            [typeof(Achievement)] = ("achievement", (t, id) => t.TbAchievement.GetOrDefault(id) != null),
            [typeof(Illustrated)] = ("catalogue entry", (t, id) => t.TbItem.GetOrDefault(id) != null),
        };

        /// <summary>Drops from a save image, not yet attached, the entities whose rows <paramref name="tables"/> lack; returns how many.</summary>
        public static int DropMissing(Save save, Tables tables)
        {
            int dropped = 0;
            if (save.entities == null) return 0;
            foreach (Entity top in save.entities) dropped += Walk(top, tables);
            return dropped;
        }

        private static int Walk(Entity e, Tables tables)
        {
            int dropped = 0;
            if (e.componentsDB != null)
                foreach (Entity c in e.componentsDB) dropped += Walk(c, tables);
            if (e.childrenDB == null) return dropped;
            foreach (Entity child in e.childrenDB.ToList())
            {
                if (Rows.TryGetValue(child.GetType(), out var row) && ConfigId(child) is int id && !row.has(tables, id))
                {
                    e.childrenDB.Remove(child);
                    LogPrinter.Warning($"the save's {row.what} {id} is not in the design tables any more: it is dropped with its progress, and the rest of the save is kept");
                    dropped++;
                    continue;
                }
                dropped += Walk(child, tables);
            }
            return dropped;
        }

        private static int? ConfigId(Entity e)
        {
            if (e.componentsDB == null) return null;
            foreach (Entity c in e.componentsDB)
                if (c is ConfigIdComponent id) return id.configId;
            return null;
        }
    }
}
