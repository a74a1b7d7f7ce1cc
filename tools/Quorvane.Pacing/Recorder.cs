using System.Globalization;
using static Quorvane.Pacing.GameProbe;

namespace Quorvane.Pacing;

public enum EventKind { Purchase, Producer, Line, Level, Star, Feature, World, Note }

/// <summary>One line of the timeline.</summary>
public sealed record TimelineEvent(double At, EventKind Kind, string Text);

/// <summary>One sample a second: the wallet, what was earned and the model's income per second.</summary>
public readonly record struct Sample(double At, double Money, double EarnedPerSecond, double ModelIncomePerSecond, long CustomersLeft);

/// <summary>
/// Watches the running game and writes down what happened: every producer, line, level
/// milestone, star, feature and world as it comes, money and income once a second, and the
/// longest stretches without anything affordable to buy.
/// </summary>
public sealed class Recorder
{
    public static readonly int[] LevelMilestones = { 10, 25, 50, 75, 100, 150, 200, 300, 400, 500, 750, 1000 };

    /// <summary>The features a player meets as bonus features (the first switch of each name counts).</summary>
    public static readonly string[] BonusFeatures =
        { "double income", "double speed", "flying gifts", "side-bar offers", "research", "achievements", "catalogue", "lucky turntable", "piggy bank" };

    public readonly List<TimelineEvent> Events = new();
    public readonly List<Sample> Samples;

    /// <summary>A recorder with room for the given seconds of samples (so its own growth stays out of heap measures).</summary>
    public Recorder(double seconds = 3600) => Samples = new List<Sample>((int)Math.Min(seconds + 120, int.MaxValue / 2));
    public readonly Dictionary<string, double> FirstFeature = new();
    public readonly CustomerWatch Customers = new();

    /// <summary>The times at which something became affordable after nothing was (and the first affordable moment).</summary>
    public readonly List<(double From, double To)> Droughts = new();

    public double? FirstPurchase { get; private set; }

    /// <summary>Catalogue cards found so far (the first world's caught fish) and lucky-wheel spins made.</summary>
    public int CatalogueCards { get; private set; }
    public int CatalogueTotal { get; private set; }
    public int WheelSpins { get; private set; }
    private int lastWheelTimes;
    public double TotalEarned { get; private set; }
    public double TotalSpent { get; private set; }

    private readonly Dictionary<string, string> state = new();
    private double lastTotal = double.NaN, lastWallet = double.NaN, earnedThisSecond, spentThisSecond;
    private double droughtSince;
    private bool hadAffordable = true;

    public void Note(double at, string text) => Events.Add(new TimelineEvent(at, EventKind.Note, text));

    /// <summary>Called every frame: money changes between frames (spending is a fall of the wallet).</summary>
    public void Frame(double at, string intent)
    {
        double wallet = Money;
        double total = MoneyAtHand;
        if (!double.IsNaN(lastWallet))
        {
            double spent = Math.Max(0, lastWallet - wallet);
            // a collection moves money from the counter into the wallet: the total does not change
            double earned = Math.Max(0, total - lastTotal + spent);
            if (spent > 0)
            {
                spentThisSecond += spent;
                TotalSpent += spent;
                FirstPurchase ??= at;
                // named by what changed in the model, not by what the player set out to buy
                List<string> bought = Bought();
                // level-ups come by the thousand: the milestones stand for them in the timeline
                if (bought.Count == 0 ? intent == null || !intent.Contains(" level ", StringComparison.Ordinal) : bought.Any(b => !b.Contains(" level ", StringComparison.Ordinal)))
                    Add(at, EventKind.Purchase, $"bought {(bought.Count > 0 ? string.Join(", ", bought.Where(b => !b.Contains(" level ", StringComparison.Ordinal))) : intent ?? "something")} for {PacingTargets.Money(spent)}");
            }
            earnedThisSecond += earned;
            TotalEarned += earned;
        }
        lastWallet = wallet;
        lastTotal = total;
    }

    private Dictionary<string, int> owned = new();

    /// <summary>What the player owns now: worlds, lines and spots bought, spot levels and research taken.</summary>
    private static Dictionary<string, int> Owned()
    {
        var d = new Dictionary<string, int>();
        foreach (World w in AllWorlds())
        {
            if (!w.IsUnlock()) continue;
            d[$"world {Id(w)}"] = 1;
            foreach (ProductionLine line in Lines(w))
            {
                if (!line.IsUnlock()) continue;
                d[$"line {Id(line)}"] = 1;
                foreach (Producer p in Producers(line))
                    if (p.IsUnlock()) d[$"producer {Id(p)}"] = Level(p);
            }
            foreach (ResearchPage page in w.GetComponent<ResearchComponent>()?.researchPageDict.Values ?? Enumerable.Empty<ResearchPage>())
                foreach (ResearchItem item in page.childList)
                    if (item.IsMax()) d[$"research {item.configId}"] = 1;
        }
        return d;
    }

    /// <summary>What was bought since the last look, for a reader ("line 2", "research 3 (line speed, line 1)", "producer 4 level 12").</summary>
    private List<string> Bought()
    {
        Dictionary<string, int> now = Owned();
        var list = new List<string>();
        foreach (var (key, value) in now)
        {
            bool had = owned.TryGetValue(key, out int before);
            if (key.StartsWith("producer ", StringComparison.Ordinal))
            {
                if (!had) list.Add(key);
                else if (value > before) list.Add($"{key} level {value}");
            }
            else if (!had) list.Add(key.StartsWith("research ", StringComparison.Ordinal) ? ResearchName(key) : key);
        }
        owned = now;
        return list;
    }

    private static string ResearchName(string key)
    {
        int id = int.Parse(key["research ".Length..], CultureInfo.InvariantCulture);
        DocResearchItem row = ConfigTablesComponent.Instance.tables.TbResearchItem.GetOrDefault(id);
        if (row == null) return key;
        string what = row.Type switch
        {
            ResearchItemType.ProductionLinePrice => $"fish price, line {row.Condition}",
            ResearchItemType.ProductionLineSpeed => $"fishing speed, line {row.Condition}",
            ResearchItemType.CustomerFishCount => "fish a customer carries",
            ResearchItemType.CustomerTicketCount => "ticket",
            ResearchItemType.CustomerSpeed => "customer speed",
            ResearchItemType.TheProbabilityOfAnItemFlashing => "rare chance",
            _ => row.Type.ToString(),
        };
        return $"{key} ({what})";
    }

    /// <summary>Called by the player after each decision: whether anything could be bought.</summary>
    public void Affordable(double at, bool any)
    {
        if (any && !hadAffordable) Droughts.Add((droughtSince, at));
        if (!any && hadAffordable) droughtSince = at;
        hadAffordable = any;
    }

    /// <summary>The longest stretch without anything affordable that began before <paramref name="until"/>.</summary>
    public double LongestDrought(double until, double now)
    {
        double longest = Droughts.Where(d => d.From < until).Select(d => Math.Min(d.To, until) - d.From).DefaultIfEmpty(0).Max();
        if (!hadAffordable && droughtSince < until) longest = Math.Max(longest, Math.Min(now, until) - droughtSince);
        return longest;
    }

    /// <summary>Called once a game second: diffs the model and takes a sample.</summary>
    public void Second(double at)
    {
        Customers.Second(at);
        Samples.Add(new Sample(at, Money, earnedThisSecond, IncomePerSecond, Customers.Left));

        earnedThisSecond = 0;
        spentThisSecond = 0;
        // what came without spending (an advertisement's levels, a reset) is no purchase
        owned = Owned();

        World? current = Worlds.GetCurrent();
        foreach (World w in AllWorlds())
        {
            int wid = Id(w);
            Track($"w{wid}", w.IsUnlock() ? "bought" : null, v => Add(at, EventKind.World, $"world {wid} bought"));
            if (!w.IsUnlock()) continue;
            foreach (ProductionLine line in Lines(w))
            {
                int lid = Id(line);
                string? ls = !line.IsUnlock() ? null : Opened(line) ? "opened" : "bought";
                Track($"l{lid}", ls, v => Add(at, EventKind.Line, $"world {wid} line {lid} {v}"));
                foreach (Producer p in Producers(line))
                {
                    int pid = Id(p);
                    string? ps = !p.IsUnlock() ? null : Opened(p) ? "opened" : "bought";
                    Track($"p{pid}", ps, v => Add(at, EventKind.Producer, $"producer {pid} {v} (line {lid})"));
                    if (!p.IsUnlock()) continue;
                    int level = Level(p);
                    int milestone = LevelMilestones.LastOrDefault(m => m <= level);
                    if (milestone > 0) Track($"p{pid}m", milestone.ToString(CultureInfo.InvariantCulture), v => Add(at, EventKind.Level, $"producer {pid} level {v}"));
                    int star = p.GetStar();
                    if (star > 0) Track($"p{pid}s", star.ToString(CultureInfo.InvariantCulture), v => Add(at, EventKind.Star, $"producer {pid} star {v}"));
                    int reset = p.GetReset();
                    if (reset > 0) Track($"p{pid}r", reset.ToString(CultureInfo.InvariantCulture), v => Add(at, EventKind.Level, $"producer {pid} reset {v}"));
                }
            }
        }
        if (current != null) Track("current", Id(current).ToString(CultureInfo.InvariantCulture), v => Add(at, EventKind.World, $"plays world {v}"));

        // the catalogue fills from the first world's catch: a line at each quarter and when complete
        if (Worlds.GetFirstChild()?.GetComponent<ProductionLineComponent>() is { } caught)
        {
            int cards = ConfigTablesComponent.Instance.tables.TbItem.DataList.Count, found = caught.IsGetFishList.Count;
            CatalogueCards = found;
            CatalogueTotal = cards;
            int quarter = cards > 0 ? found * 4 / cards : 0;
            if (quarter > 0) Track("catalogue", quarter.ToString(CultureInfo.InvariantCulture), _ => Add(at, EventKind.Note, found == cards ? $"catalogue complete: {found} cards" : $"catalogue: {found} of {cards} cards"));
        }
        if (Scene.GetComponent<TurntableComponent>() is { } wheel)
        {
            if (wheel.dailyTimes > lastWheelTimes)
            {
                WheelSpins += wheel.dailyTimes - lastWheelTimes;
                Add(at, EventKind.Note, $"lucky wheel spun ({wheel.dailyTimes} of {wheel.DailyMaxTimes} today)");
            }
            lastWheelTimes = wheel.dailyTimes;
        }

        foreach ((string name, bool on) in Features())
            if (on) Track("f:" + name, "on", _ =>
            {
                Add(at, EventKind.Feature, $"feature {name}");
                FirstFeature.TryAdd(FeatureGroup(name), at);
            });
    }

    private void Track(string key, string? value, Action<string> changed)
    {
        state.TryGetValue(key, out string? old);
        if (value == old || value == null) return;
        state[key] = value;
        changed(value);
    }

    private void Add(double at, EventKind kind, string text) => Events.Add(new TimelineEvent(at, kind, text));

    public static string FeatureGroup(string name)
    {
        if (name.StartsWith("flying gift", StringComparison.Ordinal)) return "flying gifts";
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }

    /// <summary>Every feature switch of the game, named for a reader.</summary>
    public static IEnumerable<(string Name, bool On)> Features()
    {
        var list = new List<(string, bool)>();
        var seen = new HashSet<Entity>(ReferenceEqualityComparer.Instance);
        Walk(Scene, list, seen);
        return list;
    }

    // The entity's own maps, read without the getters (which would take an empty map from the pool).
    private static readonly System.Reflection.FieldInfo? ComponentsField =
        typeof(Entity).GetField("components", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    private static readonly System.Reflection.FieldInfo? ChildrenField =
        typeof(Entity).GetField("children", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    private static void Walk(Entity e, List<(string, bool)> list, HashSet<Entity> seen)
    {
        if (!seen.Add(e)) return;
        if (e is WrapFeatureComponent f && e.Parent != null) list.Add((FeatureName(f), f.active));
        if (ComponentsField?.GetValue(e) is Dictionary<Type, Entity> components)
            foreach (Entity c in components.Values) Walk(c, list, seen);
        if (ChildrenField?.GetValue(e) is Dictionary<long, Entity> children)
            foreach (Entity c in children.Values) Walk(c, list, seen);
    }

    private static string FeatureName(WrapFeatureComponent f)
    {
        Entity owner = f.Parent;
        string world = owner is World ? "" : WorldOf(owner) is World w ? $" (world {Id(w)})" : "";
        return owner switch
        {
            SideBarAd ad => ad.DocData.Type == ESideBarAdType.DoubleIncome ? "double income" : ad.DocData.Type == ESideBarAdType.DoubleSpeed ? "double speed" : $"boost {ad.DocData.Type}",
            FlyingObject gift => $"flying gift {gift.DocData.Type}",
            ResearchComponent r => (f == r.addOptionFeatureComponent ? "research offer" : "research") + world,
            AchievementComponent => "achievements" + world,
            IllustratedComponent => "catalogue" + world,
            TurntableComponent => "lucky turntable",
            PiggyBankComponent => "piggy bank",
            SideBarInformationComponent => "side-bar offers",
            AdInterstitialComponent => "interstitials",
            RateComponent => "rating prompt",
            ProducerComponent pc => $"rare fish (line {Id(pc.Parent)})",
            WorldComponent or ConfigIdChildDictComponent { Parent: WorldComponent } => WorldOffer(f.configId),
            WrapProgressComponent => "world progress" + world,
            _ => $"{owner.GetType().Name} {f.configId}{world}",
        };
    }

    private static string WorldOffer(int featureId)
    {
        var c = ConfigTablesComponent.Instance.tables.TbWorldConfig;
        return featureId == c.SecondWorldUnlockFeatureId ? "world 2 can be bought" : featureId == c.ThirdWorldUnlockFeatureId ? "world 3 can be bought" : $"world unlock {featureId}";
    }

    private static World? WorldOf(Entity e)
    {
        // the root scene is its own parent: stop there
        for (Entity? x = e; x != null; x = x.Parent == x ? null : x.Parent)
            if (x is World w) return w;
        return null;
    }
}
