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
                // level-ups come by the thousand: the milestones stand for them in the timeline
                if (intent == null || !intent.Contains(" level ", StringComparison.Ordinal))
                    Add(at, EventKind.Purchase, $"bought {intent ?? "something"} for {PacingTargets.Money(spent)}");
            }
            earnedThisSecond += earned;
            TotalEarned += earned;
        }
        lastWallet = wallet;
        lastTotal = total;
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

        World current = Worlds.GetCurrent();
        foreach (World w in AllWorlds())
        {
            int wid = Id(w);
            Track($"w{wid}", w.IsUnlock() ? "bought" : null, v => Add(at, EventKind.World, $"world {wid} bought"));
            if (!w.IsUnlock()) continue;
            foreach (ProductionLine line in Lines(w))
            {
                int lid = Id(line);
                string ls = !line.IsUnlock() ? null : Opened(line) ? "opened" : "bought";
                Track($"l{lid}", ls, v => Add(at, EventKind.Line, $"world {wid} line {lid} {v}"));
                foreach (Producer p in Producers(line))
                {
                    int pid = Id(p);
                    string ps = !p.IsUnlock() ? null : Opened(p) ? "opened" : "bought";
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

        foreach ((string name, bool on) in Features())
            if (on) Track("f:" + name, "on", _ =>
            {
                Add(at, EventKind.Feature, $"feature {name}");
                FirstFeature.TryAdd(FeatureGroup(name), at);
            });
    }

    private void Track(string key, string value, Action<string> changed)
    {
        state.TryGetValue(key, out string old);
        if (value == old || value == null) return;
        state[key] = value;
        changed(value);
    }

    private void Add(double at, EventKind kind, string text) => Events.Add(new TimelineEvent(at, kind, text));

    private static string FeatureGroup(string name)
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
    private static readonly System.Reflection.FieldInfo ComponentsField =
        typeof(Entity).GetField("components", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    private static readonly System.Reflection.FieldInfo ChildrenField =
        typeof(Entity).GetField("children", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    private static void Walk(Entity e, List<(string, bool)> list, HashSet<Entity> seen)
    {
        if (!seen.Add(e)) return;
        if (e is WrapFeatureComponent f && e.Parent != null) list.Add((FeatureName(f), f.active));
        if (ComponentsField.GetValue(e) is Dictionary<Type, Entity> components)
            foreach (Entity c in components.Values) Walk(c, list, seen);
        if (ChildrenField.GetValue(e) is Dictionary<long, Entity> children)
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
            WorldComponent => $"world unlock {f.configId}",
            ConfigIdChildDictComponent { Parent: WorldComponent } => $"world unlock {f.configId}",
            WrapProgressComponent => "world progress" + world,
            _ => $"{owner.GetType().Name} {f.configId}{world}",
        };
    }

    private static World WorldOf(Entity e)
    {
        // the root scene is its own parent: stop there
        for (Entity x = e; x != null; x = x.Parent == x ? null : x.Parent)
            if (x is World w) return w;
        return null;
    }
}
