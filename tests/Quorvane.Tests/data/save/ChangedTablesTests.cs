/*
 * Runs a saved game against design tables that differ from those it was saved with. The tests make
 * a SaveGame, cut the last row of a chain out of its tables, enter and save, then Restart and
 * enter with the full tables, so that the row looks newly added; the producer test restarts once
 * more and cuts the row again to cover a loss. A cut has to come after the SaveGame or Restart
 * that sets up the tables and before Enter, which builds the world from them. Rows are chained by
 * NextId, so the helpers mend that link too.
 */
using Quorvane.Engine.Logging;

namespace Quorvane.Tests.data.save;

/// <summary>
/// A save meets design tables of another version of the game: rows the tables have gained
/// start as in a new game, rows they have lost are dropped with a log line, and the rest of
/// the progress is kept.
/// </summary>
[Collection("GameStatics")]
public class ChangedTablesTests
{
    /// <summary>
    /// Looked up afresh on each use, because the tests count on Restart bringing back full tables;
    /// a cached copy would still lack the rows cut from the earlier game's tables.
    /// </summary>
    private static Tables T => ConfigTablesComponent.Instance.tables;

    // the first world's first production line, as the tables have it
    private static DocProductionLine FirstLineRow() =>
        T.TbProductionLine.Get(T.TbWorld.Get(T.TbCommonConfig.FirstWorldId).ProductionLineId);

    /// <summary>
    /// Follows the chain from the line's FirstChildId through NextId until an id has no row, so the
    /// result is in game order and its last element is the end of the chain.
    /// </summary>
    private static List<DocProducer> ProducerRows()
    {
        var rows = new List<DocProducer>();
        for (var p = T.TbProducer.GetOrDefault(FirstLineRow().FirstChildId); p != null; p = T.TbProducer.GetOrDefault(p.NextId)) rows.Add(p);
        return rows;
    }

    // the tables of another version: the line's last producer is not there
    private static DocProducer DropLastProducer()
    {
        // Needs a line of at least two producers, since rows[^2] becomes the new end. The chain 1,
        // 2, 3 turns into 1, 2 with the NextId of 2 set to 0, and row 3 is returned.
        List<DocProducer> rows = ProducerRows();
        DocProducer last = rows[^1];
        // Map and list each hold the row, so it has to leave both or it could still be reached
        // through the other.
        T.TbProducer.DataMap.Remove(last.Id);
        T.TbProducer.DataList.Remove(last);
        DesignRows.Set(rows[^2], r => r.NextId, 0);
        return last;
    }

    /// <summary>
    /// Goes down the tree by first children: first world, its first production line, that line's
    /// producers. This is the same line FirstLineRow finds in the tables, provided the game has
    /// been entered.
    /// </summary>
    private static ProducerComponent Line(SaveGame g) =>
        g.Scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<ProductionLineComponent>().GetFirstChild().GetComponent<ProducerComponent>();

    [Fact]
    public void A_save_gains_the_producer_newer_tables_add_and_drops_it_when_they_lose_it()
    {
        using var older = new SaveGame();
        DocProducer added = DropLastProducer();
        // Read after the cut, so this is the producer that came just before the dropped one; taken
        // earlier it would be the dropped id itself.
        int before = ProducerRows()[^1].Id;
        older.Enter();
        Producer first = Line(older).GetFirstChild();
        first.GetComponent<WrapLevelComponent>().level = 7;   // progress to keep
        Assert.Null(Line(older).GetChild(added.Id));
        older.IO.SaveImmediate();

        // newer tables: the line has one producer more
        using var newer = older.Restart();
        // No cut before this Enter: the restarted game has the full tables, while the save ends at
        // the producer named by before.
        newer.Enter();
        ProducerComponent line = Line(newer);
        Producer gained = line.GetChild(added.Id);
        Assert.NotNull(gained);
        Assert.False(gained.IsUnlock());
        // Only the first producer was raised to 7, so before must be a different one for this to
        // compare two starting levels. That takes a line of at least three producers in the full
        // tables.
        Assert.Equal(line.GetChild(before).GetComponent<WrapLevelComponent>().level, gained.GetComponent<WrapLevelComponent>().level);   // as a new game's
        // The save held 0 as the next id of this producer, so the merge has to rewrite the link of
        // a producer that was already there, not just append the new one.
        Assert.Equal(added.Id, line.GetChild(before).GetComponent<ConfigIdComponent>().nextConfigId);
        Assert.Same(gained, line.GetChildDict().GetNext(before));
        Assert.Equal(7, line.GetFirstChild().GetComponent<WrapLevelComponent>().level);
        Assert.Contains(newer.Game.Log.Entries, e => e.Message.ToString().Contains($"producer {added.Id} that the save does not"));
        newer.IO.SaveImmediate();

        // tables that lost it again: the save names a producer they do not have
        using var later = newer.Restart();
        // The save now holds the added producer, and the cut before Enter makes it the one without
        // a row. Its predecessor's next id must fall back to 0, as checked below.
        DropLastProducer();
        later.Enter();
        Assert.Null(Line(later).GetChild(added.Id));
        Assert.Equal(0, Line(later).GetChild(before).GetComponent<ConfigIdComponent>().nextConfigId);
        Assert.Equal(7, Line(later).GetFirstChild().GetComponent<WrapLevelComponent>().level);
        Assert.Contains(later.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.ToString().Contains($"producer {added.Id} is not in the design tables any more"));
        Assert.Empty(later.Game.Log.Errors);
        later.IO.SaveImmediate();
    }

    [Fact]
    public void A_save_gains_the_production_line_newer_tables_add_to_a_world()
    {
        using var older = new SaveGame();
        var lines = new List<DocProductionLine>();
        // The chain is collected before the cut because both the last line and its predecessor are
        // needed, and lines[^2] is used again after the restart for its id.
        for (var r = FirstLineRow(); r != null; r = T.TbProductionLine.GetOrDefault(r.NextId)) lines.Add(r);
        DocProductionLine added = lines[^1];
        T.TbProductionLine.DataMap.Remove(added.Id);
        T.TbProductionLine.DataList.Remove(added);
        DesignRows.Set(lines[^2], r => r.NextId, 0);
        older.Enter();
        // Despite its name, this variable holds the first world's ProductionLineComponent, the
        // parent of its lines.
        ProductionLineComponent world = older.Scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<ProductionLineComponent>();
        Assert.Null(world.GetChild(added.Id));
        older.IO.SaveImmediate();

        using var newer = older.Restart();
        newer.Enter();
        world = newer.Scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<ProductionLineComponent>();
        ProductionLine gained = world.GetChild(added.Id);
        Assert.NotNull(gained);
        Assert.False(gained.IsUnlock());
        Assert.Same(gained, world.GetChildDict().GetNext(lines[^2].Id));
        // its producers come with it, as in a new game
        Assert.Equal(added.FirstChildId, gained.GetComponent<ProducerComponent>().GetFirstChild().GetComponent<ConfigIdComponent>().configId);
        Assert.Empty(newer.Game.Log.Errors);
    }

    // what a world holds of one kind, by config id
    private static ConfigIdChildDictComponent Registry(SaveGame g, string kind)
    {
        // The kind strings are matched here, in DropLastRow and against the log text, so the
        // spellings must agree; an unknown one falls through to the cashier counters in both
        // switches.
        World world = g.Scene.GetComponent<WorldComponent>().GetFirstChild();
        return kind switch
        {
            "catalogue entry" => world.GetComponent<IllustratedComponent>().GetChildDict(),
            "achievement" => world.GetComponent<AchievementComponent>().GetChildDict(),
            _ => world.GetComponent<CashierCounterComponent>().GetChildDict(),
        };
    }

    // takes the last row of the kind out of the tables, as an older version had them; its id
    private static int DropLastRow(string kind)
    {
        switch (kind)
        {
            case "catalogue entry":
            {
                // Items are taken by their place in the list and not through a chain, so there is
                // no NextId to mend.
                DocItem last = T.TbItem.DataList[^1];
                T.TbItem.DataList.Remove(last);
                T.TbItem.DataMap.Remove(last.Id);
                return last.Id;
            }
            case "achievement":
            {
                var rows = new List<DocAchievement>();
                // Starts at the first world's AchievementId, so the row removed is the end of the
                // chain this world uses, which need not be the last row of the list.
                for (var r = T.TbAchievement.GetOrDefault(T.TbWorld.Get(T.TbCommonConfig.FirstWorldId).AchievementId); r != null; r = T.TbAchievement.GetOrDefault(r.NextId)) rows.Add(r);
                T.TbAchievement.DataList.Remove(rows[^1]);
                T.TbAchievement.DataMap.Remove(rows[^1].Id);
                DesignRows.Set(rows[^2], r => r.NextId, 0);
                return rows[^1].Id;
            }
            default:
            {
                var rows = new List<DocCashierCounter>();
                for (var r = T.TbCashierCounter.GetOrDefault(1); r != null; r = T.TbCashierCounter.GetOrDefault(r.NextId)) rows.Add(r);
                T.TbCashierCounter.DataList.Remove(rows[^1]);
                T.TbCashierCounter.DataMap.Remove(rows[^1].Id);
                // A chain of a single counter has no predecessor to mend; removing it just leaves
                // id 1 without a row.
                if (rows.Count > 1) DesignRows.Set(rows[^2], r => r.NextId, 0);
                return rows[^1].Id;
            }
        }
    }

    [Theory]
    [InlineData("catalogue entry")]
    [InlineData("achievement")]
    [InlineData("cashier counter")]
    public void A_save_gains_what_newer_tables_add_to_a_world(string kind)
    {
        using var older = new SaveGame();
        // Cuts the tables before Enter, so the older world is built and saved without this id.
        int added = DropLastRow(kind);
        older.Enter();
        Assert.Null(Registry(older, kind).Get(added));
        older.IO.SaveImmediate();

        using var newer = older.Restart();
        newer.Enter();
        Assert.NotNull(Registry(newer, kind).Get(added));
        Assert.Contains(newer.Game.Log.Entries, e => e.Message.ToString().Contains($"{kind} {added} that the save does not"));
        Assert.Empty(newer.Game.Log.Errors);
    }
}
