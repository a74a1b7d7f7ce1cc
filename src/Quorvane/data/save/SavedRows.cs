namespace Quorvane
{
    /// <summary>A saved entity that stands for a row of the design tables (the model's and the shop floor's entities say which).</summary>
    public interface ISavedRow
    {
        /// <summary>What it is called in the log ("world", "producer").</summary>
        string RowKind { get; }

        /// <summary>Whether the tables still have the row of that id.</summary>
        bool HasRow(Tables tables, int id);
    }

    /// <summary>The component of a saved entity that holds the id of its row.</summary>
    public interface ISavedRowId
    {
        int RowId { get; }
    }

    /// <summary>
    /// The design tables change between versions of the game, and a save names the rows of the
    /// tables it was written with. Before a save read from the file joins the game, every saved
    /// entity that stands for a row the tables no longer have is dropped with a log line, with
    /// all it holds: nothing of it is rebuilt, so nothing looks its row up. (The rows the tables
    /// have gained are created by their owners when they are loaded, as for a new game.)
    /// </summary>
    public static class SavedRows
    {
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
                if (child is ISavedRow row && ConfigId(child) is int id && !row.HasRow(tables, id))
                {
                    e.childrenDB.Remove(child);
                    LogPrinter.Warning($"the save's {row.RowKind} {id} is not in the design tables any more: it is dropped with its progress, and the rest of the save is kept");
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
                if (c is ISavedRowId id) return id.RowId;
            return null;
        }
    }
}
