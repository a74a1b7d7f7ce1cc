/*
 * Tests the loaded design tables against one another and records each problem found. Check is the
 * way in: it returns early when the set has errors or lacks a table, then wraps the set in a Ctx
 * and runs the rules in turn. They read rows through Ctx and the I, D and Ints helpers and add to
 * the set's Errors, which makes Encoder.EncodeAll refuse the set. One rule's findings do not stop
 * the next. Tables and fields are looked up by string, so a rename in the schema must be repeated
 * here.
 */
using System.Globalization;

namespace Quorvane.TableBuilder;

/// <summary>
/// Checks what the game's rules ask of the data beyond types and references: the chains of
/// worlds, lines, producers and achievements end and hold together, every star and reset a
/// producer can reach has its row, every world has its side offers, wheels can be drawn,
/// build skips never cost less than nothing, and the fixed ids the game looks up exist.
/// Each problem names the file, the row and the field.
/// </summary>
public static class Rules
{
    private sealed class Ctx
    {
        public required DesignSet Set;
        /// <summary>
        /// A null row puts the error on the table as a whole, with 0 for both row and line. The
        /// table must be loaded, because its source file is read through the indexer.
        /// </summary>
        public void Error(string file, RowData? row, string? field, string message) =>
            Set.Errors.Add(new BuildError(Set.Tables[file].SourceFile, row?.Row ?? 0, row == null ? 0 : row.LineOf(field ?? ""), field, message));
        public List<RowData> Rows(string file) => Set.Tables.TryGetValue(file, out var t) ? t.Rows : new List<RowData>();
        // every table is read before the rules run, and a one-row table has its row
        public RowData One(string file) => Rows(file).FirstOrDefault() ?? throw new InvalidOperationException($"the table {file} has no row");
        /// <summary>
        /// Indexes a table by an int field. TryAdd keeps the first row when a key occurs twice,
        /// where Add would throw. The dictionary is built anew on each call, so callers keep it in
        /// a local before looping.
        /// </summary>
        public Dictionary<int, RowData> ById(string file, string key = "Id")
        {
            var d = new Dictionary<int, RowData>();
            foreach (var r in Rows(file)) d.TryAdd(I(r, key), r);
            return d;
        }
    }

    /// <summary>
    /// Convert takes int, long and enum values alike, where an unboxing cast would need the exact
    /// type. A long outside the int range throws OverflowException.
    /// </summary>
    public static int I(RowData r, string field) => Convert.ToInt32(r.Value[field], CultureInfo.InvariantCulture);
    private static double D(RowData r, string field) => Convert.ToDouble(r.Value[field], CultureInfo.InvariantCulture);
    private static List<int> Ints(RowData r, string field) => ((List<object>)r.Value[field]).Select(o => Convert.ToInt32(o, CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Adds its findings to set.Errors and throws nothing for a broken rule, so a caller must look
    /// at that list afterwards. The error count is tested once, before the first rule, so errors
    /// added by the rules themselves do not cut the run short.
    /// </summary>
    public static void Check(DesignSet set)
    {
        // a table that failed to read has been reported already; the rules need all of them
        if (set.Errors.Count > 0 || set.Schema.Tables.Any(t => !set.Tables.ContainsKey(t.FileName))) return;
        var c = new Ctx { Set = set };
        Enums(c);
        Chains(c);
        Producers(c);
        StarsAndResets(c);
        Research(c);
        Worlds(c);
        Offers(c);
        Turntables(c);
        Builds(c);
        Features(c);
        NumberUnits(c);
    }

    // ---- enum values the game switches on (an unnamed value throws when it is met)

    private static void Enums(Ctx c)
    {
        // Starts at each row with an empty prefix; EnumsIn extends it on the way down into nested
        // records.
        foreach (var data in c.Set.Tables.Values)
            foreach (var row in data.Rows)
                EnumsIn(c, data.Def.FileName, row, row.Value, "");
    }

    /// <summary>
    /// Recurses into records and lists of records, carrying the path to the field. A bad enum in
    /// the third item of a list field Rewards is reported as Rewards[2].Type if the field is named
    /// Type, since the index counts from 0.
    /// </summary>
    private static void EnumsIn(Ctx c, string file, RowData row, RecordValue rec, string prefix)
    {
        for (int i = 0; i < rec.Def.Fields.Count; i++)
        {
            var f = rec.Def.Fields[i];
            object v = rec.Values[i];
            string path = prefix + f.Name;
            if (f.Type.Kind == Kind.Record && v is RecordValue inner) EnumsIn(c, file, row, inner, path + ".");
            else if (f.Type.Kind == Kind.List && f.Type.Element.Kind == Kind.Record && v is List<object> items)
            {
                for (int k = 0; k < items.Count; k++)
                    if (items[k] is RecordValue r) EnumsIn(c, file, row, r, $"{path}[{k}].");
            }
            else if (f.Type.Kind == Kind.Enum && !Enum.IsDefined(f.Type.EnumType, Convert.ToInt32(v, CultureInfo.InvariantCulture)))
                c.Error(file, row, path, $"{v} is not a value of {f.Type.EnumType.Name} ({string.Join(", ", Enum.GetNames(f.Type.EnumType))})");
        }
    }

    // ---- chains: worlds from the first world, lines from each world, producers from each line,
    // achievements from each world, cashier counters from counter 1; every NextId chain ends

    /// <summary>The chain of rows from <paramref name="first"/>; when it is empty, the error goes on the field that names the start, if any.</summary>
    private static List<RowData> Walk(Ctx c, string file, int first, string what, (string File, RowData Row, string Field)? from)
    {
        // Follows NextId until an id has no row, which is how a chain ends normally, and returns
        // the rows in order. The result is empty when the first id has no row; a null from leaves
        // reporting that to the caller.
        var rows = c.ById(file);
        var chain = new List<RowData>();
        var seen = new HashSet<int>();
        int id = first, pre = 0;
        while (rows.TryGetValue(id, out var row))
        {
            // For 1 -> 2 -> 3 -> 2 the second visit to 2 fails here. The error goes on row 3,
            // whose NextId closes the loop, and the chain returned is 1, 2, 3. The chain cannot be
            // empty at this point, because an id seen before has already added its row.
            if (!seen.Add(id))
            {
                c.Error(file, chain[^1], "NextId", $"the chain of {what} comes back to {id}: it never ends");
                break;
            }
            // pre starts at 0, so the first row of a chain must have PreId 0 and each later one
            // the id before it. Records without a PreId field skip the test, as does
            // tbachievement.
            if (row.Value.Def.Field("PreId") != null && file != "tbachievement" && I(row, "PreId") != pre)
                c.Error(file, row, "PreId", $"is {I(row, "PreId")}, but the row before it in the chain of {what} is {pre}");
            chain.Add(row);
            pre = id;
            id = I(row, "NextId");
        }
        if (chain.Count == 0 && from is var (fromFile, fromRow, fromField))
            c.Error(fromFile, fromRow, fromField, $"{first} starts the chain of {what}, but {file} has no such row");
        return chain;
    }

    /// <summary>
    /// Checks loops in the other tables first, then walks worlds, their lines and the producers of
    /// each line, noting who owns each row. Rows left without an owner at the end are unreachable
    /// and are reported.
    /// </summary>
    private static void Chains(Ctx c)
    {
        // any other NextId chain must end too (the special offers walk theirs); one error per loop,
        // on its lowest id
        var walked = new HashSet<string> { "tbproducer", "tbproductionline", "worldconfig_tbworld", "tbachievement", "tbcashiercounter" };
        foreach (var data in c.Set.Tables.Values)
        {
            // The order of the tests matters: KeyField throws for a one-row table, so IsMap has to
            // be asked first. The key must be Id because the walk below looks NextId up among the
            // Id values.
            if (!data.Def.IsMap || data.Def.Record.Field("NextId") == null || data.Def.KeyField.Name != "Id" || walked.Contains(data.Def.FileName)) continue;
            var rows = c.ById(data.Def.FileName);
            foreach (var row in data.Rows)
            {
                int start = I(row, "Id");
                var seen = new HashSet<int> { start };
                int next = I(row, "NextId");
                while (rows.TryGetValue(next, out var n) && seen.Add(next)) next = I(n, "NextId");
                // Take 4 -> 7 -> 5 -> 4. From 4 the walk returns to its start and 4 is the lowest
                // id seen, so it is reported; from 5 the lowest is 4, so it is not. A row 9 that
                // merely leads into the loop stops at 4, not at 9, and stays silent too.
                if (next == start && seen.Min() == start)
                    c.Error(data.Def.FileName, row, "NextId", $"the chain {string.Join(" -> ", seen)} -> {start} loops and never ends");
            }
        }

        var common = c.One("tbcommonconfig");
        var worlds = Walk(c, "worldconfig_tbworld", I(common, "FirstWorldId"), "worlds", ("tbcommonconfig", common, "FirstWorldId"));
        foreach (var w in c.Rows("worldconfig_tbworld"))
            if (!worlds.Contains(w))
                c.Error("worldconfig_tbworld", w, "Id", "is not on the chain of worlds from FirstWorldId: the player can never switch to it");

        // Each line maps to the first world whose chain reached it, and each producer to the first
        // line. The same maps later show which rows no chain reached.
        var lineOwner = new Dictionary<RowData, int>();
        var producerOwner = new Dictionary<RowData, int>();
        foreach (var w in c.Rows("worldconfig_tbworld"))
        {
            int wid = I(w, "Id");
            foreach (var line in Walk(c, "tbproductionline", I(w, "ProductionLineId"), $"lines of world {wid}", ("worldconfig_tbworld", w, "ProductionLineId")))
            {
                // The first world to reach a line keeps it. A second one gets the error and moves
                // on, since the line's producers were already walked under the first owner and
                // would all be reported again.
                if (!lineOwner.TryAdd(line, wid))
                {
                    c.Error("tbproductionline", line, "Id", $"is on the chains of worlds {lineOwner[line]} and {wid}");
                    continue;
                }
                if (I(line, "WorldId") != wid) c.Error("tbproductionline", line, "WorldId", $"is {I(line, "WorldId")}, but the line is on world {wid}'s chain");
                int lid = I(line, "Id");
                foreach (var p in Walk(c, "tbproducer", I(line, "FirstChildId"), $"producers of line {lid}", ("tbproductionline", line, "FirstChildId")))
                {
                    if (!producerOwner.TryAdd(p, lid))
                    {
                        c.Error("tbproducer", p, "Id", $"is on the chains of lines {producerOwner[p]} and {lid}");
                        continue;
                    }
                    // the feature switches find a producer through these two fields
                    if (I(p, "ProductionLineId") != lid) c.Error("tbproducer", p, "ProductionLineId", $"is {I(p, "ProductionLineId")}, but the producer is on line {lid}'s chain");
                    if (I(p, "WorldId") != wid) c.Error("tbproducer", p, "WorldId", $"is {I(p, "WorldId")}, but the producer's line {lid} is in world {wid}");
                }
            }
            // An AchievementId of 0 or less passes a null from, so a world may go without
            // achievements; a positive id that has no row is an error on the world.
            var ach = Walk(c, "tbachievement", I(w, "AchievementId"), $"achievements of world {wid}", I(w, "AchievementId") > 0 ? ("worldconfig_tbworld", w, "AchievementId") : null);
            if (ach.Count > 4)
                c.Error("worldconfig_tbworld", w, "AchievementId", $"starts a chain of {ach.Count} achievements; only the four lowest targets are ever shown and claimed");
        }
        foreach (var l in c.Rows("tbproductionline"))
            if (!lineOwner.ContainsKey(l)) c.Error("tbproductionline", l, "Id", "is on no world's chain of lines");
        foreach (var p in c.Rows("tbproducer"))
            if (!producerOwner.ContainsKey(p)) c.Error("tbproducer", p, "Id", "is on no line's chain of producers");
        // No field names the start of this chain, so from is null and the empty result is reported
        // here, on the table instead of a row.
        if (Walk(c, "tbcashiercounter", 1, "cashier counters", null).Count == 0)
            c.Error("tbcashiercounter", null, null, "every world's cashier starts at counter 1, which has no row");
    }

    // ---- producers

    private static void Producers(Ctx c)
    {
        foreach (var p in c.Rows("tbproducer"))
        {
            if (I(p, "Floor") < 1) c.Error("tbproducer", p, "Floor", "must be 1 or more (the floor is the exponent and factor of the prices)");
            if (I(p, "FishNeedWaitTime") <= 0) c.Error("tbproducer", p, "FishNeedWaitTime", "must be above 0: income per second divides by it");
            if (I(p, "MaxLevel") < 1) c.Error("tbproducer", p, "MaxLevel", "must be 1 or more");
            if (Ints(p, "ItemIdList").Count == 0) c.Error("tbproducer", p, "ItemIdList", "is empty: the producer has no fish to produce");
            // A list of just 0 passes and means no rare fish, and a list of fish ids passes, but 0
            // together with 5 is an error. An empty list is an error as well.
            var rare = Ints(p, "RareItemIdList");
            if (rare.Count == 0) c.Error("tbproducer", p, "RareItemIdList", "is empty: the rare draw needs a list (the single id 0 means no rare fish)");
            else if (rare.Contains(0) && rare.Any(x => x > 0)) c.Error("tbproducer", p, "RareItemIdList", "mixes 0 with fish ids: a rare draw could produce a fish with id 0");
        }
    }

    // ---- a row for every star and every reset a producer can reach

    private static void StarsAndResets(Ctx c)
    {
        // Replays each producer's climb from level 1 to MaxLevel to find the stars it earns, then
        // compares the outcome with the star and reset rows.
        var stars = c.ById("tbproducerstar", "Star");
        var resets = c.ById("tbproducerreset");
        int bounds = I(c.One("tbproducerconfig"), "StarFishSpeedBounds");
        foreach (var p in c.Rows("tbproducer"))
        {
            // a new producer counts level 1 as the first step; each star needs its row's interval more
            int maxLevel = I(p, "MaxLevel"), star = 0, progress = 1;
            bool missing = false;
            for (int level = 1; ; level++)
            {
                // The row is looked up before the test for the last level, so the star held at
                // MaxLevel needs a row too, even if no further star can be earned.
                if (!stars.TryGetValue(star, out var row))
                {
                    c.Error("tbproducer", p, "MaxLevel", $"reaches star {star} by level {level}, but tbproducerstar has no row for {star} stars");
                    missing = true;
                    break;
                }
                if (level == maxLevel) break;
                progress++;
                // With StarInterval 10 in each row, progress starts at 1 and reaches 10 on the
                // step to level 10, which gives star 1 and sets progress to 0. Star 2 then comes
                // at level 20, so MaxLevel 25 ends with 2 stars and needs the rows 0, 1 and 2.
                if (progress >= I(row, "StarInterval")) { star++; progress = 0; }
            }
            // Each star takes off StarFishSpeedBounds percent: at 5, 19 stars leave 5 % of the
            // waiting time and pass, while 20 stars leave none and fail. After a missing row the
            // star count is incomplete, so the test is skipped.
            if (!missing && bounds * star >= 100)
                c.Error("tbproducer", p, "MaxLevel", $"reaches {star} stars, and {star} x StarFishSpeedBounds {bounds} % leaves no waiting time");

            int maxReset = I(p, "MaxReset");
            if (maxReset <= 0)
            {
                c.Error("tbproducer", p, "MaxReset", "0 allows endless resets, but the reset window needs a tbproducerreset row for every stage");
                continue;
            }
            // the reset window shows the rows of the next two stages
            for (int r = 1; r <= maxReset + 1; r++)
                if (!resets.ContainsKey(r))
                {
                    c.Error("tbproducer", p, "MaxReset", $"allows {maxReset} resets, but tbproducerreset has no row {r} (the window shows the next two stages)");
                    break;
                }
        }
    }

    // ---- research: every option of a page exists and its bonus can count

    private static void Research(Ctx c)
    {
        // Goes from each world to its research row, its first page and the options on that page,
        // and judges the options by that world. A page used by two worlds is therefore tested
        // against the lines of both.
        var items = c.ById("tbresearchitem");
        var pages = c.ById("tbresearchpage");
        var lines = c.Rows("tbproductionline");
        int firstWorld = I(c.One("tbcommonconfig"), "FirstWorldId");
        foreach (var w in c.Rows("worldconfig_tbworld"))
        {
            int wid = I(w, "Id");
            var research = c.ById("tbresearch").GetValueOrDefault(I(w, "ResearchId"));
            if (research == null || !pages.TryGetValue(I(research, "Page1Id"), out var page)) continue;   // references report it
            // Ownership comes from the line's WorldId field here; Chains is what checks that this
            // field agrees with the world's chain.
            var worldLines = lines.Where(l => I(l, "WorldId") == wid).Select(l => I(l, "Id")).ToHashSet();
            // Sum of the speed bonuses on this page, by line id, for the limit tested after the
            // loop.
            var speed = new Dictionary<int, double>();
            // Both ends are included, so a page running from 11 to 14 needs four rows. A missing
            // id is reported and the remaining options are still checked.
            for (int id = I(page, "ItemStartId"); id <= I(page, "ItemEndId"); id++)
            {
                if (!items.TryGetValue(id, out var item))
                {
                    c.Error("tbresearchpage", page, "ItemEndId", $"the page makes an option for every id from ItemStartId to ItemEndId, but tbresearchitem has no row {id}");
                    continue;
                }
                int cond = I(item, "Condition");
                var type = (ResearchItemType)I(item, "Type");
                switch (type)
                {
                    case ResearchItemType.ProductionLinePrice or ResearchItemType.ProductionLineSpeed:
                        if (!worldLines.Contains(cond))
                            c.Error("tbresearchitem", item, "Condition", $"{cond} is no line of world {wid}, whose research holds the option: its bonus never counts");
                        if (type == ResearchItemType.ProductionLineSpeed) speed[cond] = speed.GetValueOrDefault(cond) + D(item, "AddValue");
                        break;
                    case ResearchItemType.CustomerFishCount or ResearchItemType.TheProbabilityOfAnItemFlashing:
                        if (cond != 1) c.Error("tbresearchitem", item, "Condition", $"must be 1 for {type}: the bonus is summed for condition 1");
                        break;
                    case ResearchItemType.CustomerTicketCount or ResearchItemType.CustomerSpeed:
                        if (cond != 0) c.Error("tbresearchitem", item, "Condition", $"must be 0 for {type}: the bonus is summed for condition 0");
                        break;
                }
                // The or belongs to the type pattern and binds tighter than &&, so the world test
                // applies to all three types.
                if (type is ResearchItemType.CustomerFishCount or ResearchItemType.CustomerTicketCount or ResearchItemType.CustomerSpeed && wid != firstWorld)
                    c.Error("tbresearchitem", item, "Type", $"{type} only counts in the first world's research; world {wid}'s never does");
                if (D(item, "Cost") < 0 || I(item, "CostGem") < 0) c.Error("tbresearchitem", item, "Cost", "a price is never negative");
            }
            // Options of 0.4 and 0.5 on one line add up to 0.9 and pass; two of 0.5 reach 1 and
            // fail. The error goes on the page, since no single option is at fault.
            foreach (var (line, sum) in speed)
                if (sum >= 1) c.Error("tbresearchpage", page, "ItemEndId", $"the line speed options of line {line} add up to {sum}: 1 or more makes the waiting factor jump back to 0.05");
        }
    }

    // ---- worlds: only worlds 2 and 3 can be offered, each through its switch; the first is free enough

    private static void Worlds(Ctx c)
    {
        // Treats the first world apart from the rest: it must be affordable from the start, while
        // the others need an unlock switch that exists in tbfeature.
        var common = c.One("tbcommonconfig");
        var config = c.One("worldconfig_tbworldconfig");
        var features = c.ById("tbfeature");
        foreach (var w in c.Rows("worldconfig_tbworld"))
        {
            int wid = I(w, "Id");
            if (wid == I(common, "FirstWorldId"))
            {
                // The unit is a power of ten: UnlockCost 5 with unit 2 is a price of 500. A price
                // equal to OriginMoney still passes.
                double price = D(w, "UnlockCost") * Math.Pow(10, I(w, "UnlockCostUnit"));
                if (price > I(common, "OriginMoney"))
                    c.Error("worldconfig_tbworld", w, "UnlockCost", $"the first world costs {price}, more than a new wallet's OriginMoney {I(common, "OriginMoney")}: it would stay locked");
                continue;
            }
            // Ties world ids to config fields by hand. Another world stays an error until it has a
            // config field and an arm here.
            string? field = wid switch { 2 => "SecondWorldUnlockFeatureId", 3 => "ThirdWorldUnlockFeatureId", _ => null };
            if (field == null)
                c.Error("worldconfig_tbworld", w, "Id", $"world {wid} can never be offered: only worlds 2 and 3 have unlock switches");
            else if (!features.ContainsKey(I(config, field)))
                c.Error("worldconfig_tbworldconfig", config, field, $"world {wid} is offered once this switch is on; {I(config, field)} is no row of tbfeature");
        }
        // The test for above 0 keeps two unset switches, both 0, from being reported as shared.
        if (I(config, "SecondWorldUnlockFeatureId") > 0 && I(config, "SecondWorldUnlockFeatureId") == I(config, "ThirdWorldUnlockFeatureId"))
            c.Error("worldconfig_tbworldconfig", config, "ThirdWorldUnlockFeatureId", "is the second world's switch too: each world needs its own");
    }

    // ---- side offers: each world's pool holds at least as many rows as can be shown at once

    private static void Offers(Ctx c)
    {
        // Counts the rows of each world's pool. With a maximum of 3, a world with 3 offers passes
        // and one with 2 fails. The error carries no row, because it is about rows that do not
        // exist.
        var config = c.One("tbsidebarinformationconfig");
        int max = I(config, "SideBarInformationMaxCount");
        foreach (var w in c.Rows("worldconfig_tbworld"))
        {
            int n = c.Rows("tbsidebarinformation").Count(r => I(r, "WorldId") == I(w, "Id"));
            if (n < max)
                c.Error("tbsidebarinformation", null, "WorldId", $"world {I(w, "Id")} has {n} side offers, fewer than SideBarInformationMaxCount {max}: a spawn would find its pool empty");
        }
    }

    // ---- turntables: a wheel has slots and every slot can be drawn

    private static void Turntables(Ctx c)
    {
        var config = c.One("tbturntableconfig");
        var wheels = c.ById("tbturntablereward");
        // Only the wheels named by these two config fields are checked; other rows of
        // tbturntablereward are not looked at.
        foreach (string field in new[] { "LuckyTurntableId", "RedoubleTurntableId" })
        {
            if (!wheels.TryGetValue(I(config, field), out var wheel)) continue;   // references report it
            var slots = (List<object>)wheel.Value["Rewards"];
            if (slots.Count == 0) c.Error("tbturntablereward", wheel, "Rewards", "a wheel needs at least one slot");
            // Slots are numbered from 0 in the path, so Rewards[0].Weight is the first slot. An
            // empty wheel skips the loop and has its own error above.
            for (int k = 0; k < slots.Count; k++)
                if (slots[k] is RecordValue s && Convert.ToInt32(s["Weight"], CultureInfo.InvariantCulture) <= 0)
                    c.Error("tbturntablereward", wheel, $"Rewards[{k}].Weight", "must be above 0: every slot of a wheel can be drawn");
        }
    }

    // ---- builds: the skip price starts at 0 or more and never drops below 0

    private static void Builds(Ctx c)
    {
        // Works out the lowest skip price a build can reach, which is the one at its last tick,
        // and requires it to be 0 or more.
        foreach (var a in c.Rows("tbavailable"))
        {
            int cost = I(a, "Cost"), reduce = I(a, "CostReduce"), time = I(a, "CostTime");
            if (cost < 0) c.Error("tbavailable", a, "Cost", "a skip price is never negative");
            if (reduce < 0) c.Error("tbavailable", a, "CostReduce", "a skip price only drops as the build goes on");
            // A build without duration has no ticks to lower the price, and a negative cost has
            // been reported already.
            if (time <= 0 || cost < 0) continue;
            // the price after the last one-second tick: Cost - CostReduce x whole minutes built before it
            long lastTick = (time + 999) / 1000;
            // CostTime is in milliseconds and is rounded up to whole seconds. 125000 gives tick
            // 125 and (125 - 1) / 60 = 2 minutes, so Cost 10 with CostReduce 6 falls to -2 and is
            // reported. Exactly 60000 gives 59 / 60 = 0 minutes, so a one-minute build never gets
            // a reduction.
            long minutes = (lastTick - 1) / 60;
            if (cost - reduce * minutes < 0)
                c.Error("tbavailable", a, "CostReduce", $"the skip price falls to {cost - reduce * minutes} before the build ends");
        }
    }

    // ---- features: the fixed catalogue switch exists, and no two bonus features come at once

    public const int CatalogueFeatureId = 21;

    /// <summary>
    /// Gathers each bonus with the feature that switches it on, then looks for two features with
    /// the same ActiveId and ActiveValue. A new bonus feature has to be added to the owners list to
    /// be compared.
    /// </summary>
    private static void Features(Ctx c)
    {
        var features = c.ById("tbfeature");
        if (!features.ContainsKey(CatalogueFeatureId))
            c.Error("tbfeature", null, "Id", $"the fish catalogue's switch is feature {CatalogueFeatureId}, which has no row");
        var owners = new List<(int id, string what)>
        {
            (I(c.One("tbadconfig"), "AdInterstitialFeatureId"), "interstitials"),
            (I(c.One("tbrateconfig"), "RateFeatureId"), "the rating prompt"),
            (I(c.One("tbresearchconfig"), "ResearchFeatureId"), "research"),
            (I(c.One("tbachievementconfig"), "AchievementFeatureId"), "achievements"),
            (I(c.One("tbpiggybankconfig"), "PiggyBankFeatureId"), "the piggy bank"),
            (I(c.One("tbsidebarinformationconfig"), "SideBarInformationFeatureId"), "side offers"),
            (I(c.One("tbturntableconfig"), "FeatureId"), "the turntable"),
            (I(c.One("tbproducerconfig"), "ProducerRareItemFeatureId"), "rare fish"),
            (CatalogueFeatureId, "the catalogue"),
        };
        // The enum casts only supply a name for the message; the comparison uses the feature id.
        owners.AddRange(c.Rows("tbsidebarad").Select(r => (I(r, "FeatureId"), $"the {(ESideBarAdType)I(r, "Type")} boost")));
        owners.AddRange(c.Rows("tbflyingobject").Select(r => (I(r, "FeatureId"), $"the {(EFlyingObjectType)I(r, "Type")} gift")));
        var seen = new Dictionary<(int, int), string>();
        // Ids without a row in tbfeature are dropped, which also keeps the indexer below from
        // throwing. DistinctBy keeps the first owner of an id, so two bonuses behind one feature
        // do not clash with themselves.
        foreach (var (id, what) in owners.Where(o => features.ContainsKey(o.id)).DistinctBy(o => o.id))
        {
            var row = features[id];
            var key = (I(row, "ActiveId"), I(row, "ActiveValue"));
            // If features 5 and 8 both have ActiveId 3 and ActiveValue 10, the first one met stays
            // in seen and the error goes on the other. The order of the owners list thus decides
            // which row is blamed.
            if (seen.TryGetValue(key, out var other))
                c.Error("tbfeature", row, "ActiveValue", $"{what} switches on at the same producer and level as {other}: bonus features come one at a time");
            else seen[key] = what;
        }
    }

    // ---- number units: the formatter asks for the row of its unit index minus 1

    private static void NumberUnits(Ctx c)
    {
        // With n different ids, finding each of 0 to n - 1 proves there are no others. For 0, 1, 3
        // the count is 3 and 2 is missing; for 1, 2 it is 0. Only the first gap is reported.
        var ids = c.Rows("tbnumberunit").Select(r => I(r, "Id")).ToHashSet();
        for (int i = 0; i < ids.Count; i++)
            if (!ids.Contains(i))
            {
                c.Error("tbnumberunit", null, "Id", $"the units run from id 0 without gaps; {i} is missing");
                break;
            }
    }
}
