/*
 * Collects published advertisement events in one static list, so that tests can check which came
 * and in what order. Each nested handler turns its event into a short name, with the entity and
 * number where the event carries them, and passes it to Note. The handlers work only in a game
 * started with AdEvents among its test classes. The list outlives a game, so a test class clears
 * it before use. Settings is separate: it reaches the configuration rows that tests alter.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests.model.ads;

/// <summary>Records the advertisement features' events in the order they were published.</summary>
public static class AdEvents
{
    public static readonly List<(string name, Entity entity, int value)> Seen = new();

    /// <summary>
    /// Evaluated anew on each enumeration, so a held result also shows events recorded later.
    /// </summary>
    public static IEnumerable<string> Names => Seen.Select(e => e.name);

    public static void Clear() => Seen.Clear();

    public static int Count(string name) => Seen.Count(e => e.name == name);

    /// <summary>
    /// Adds the entry before handing back a completed task, so the record is there as soon as the
    /// handler's Run returns.
    /// </summary>
    private static GameTask Note(string name, Entity entity = null, int value = 0)
    {
        Seen.Add((name, entity, value));
        return GameTask.CompletedTask;
    }

    [Event] public class A1 : AEvent<EnableAdEvent> { protected override GameTask Run(EntityScene s, EnableAdEvent a) => Note("Enable"); }
    [Event] public class A2 : AEvent<RemoveAdEvent> { protected override GameTask Run(EntityScene s, RemoveAdEvent a) => Note("Remove"); }
    [Event] public class A3 : AEvent<RemoveInterstitialAdEvent> { protected override GameTask Run(EntityScene s, RemoveInterstitialAdEvent a) => Note("RemoveInterstitial"); }

    /// <summary>
    /// The entry keeps a reference to the entity, not a snapshot: fields read from it later show
    /// its state at that time, not at publishing.
    /// </summary>
    [Event] public class B1 : AEvent<SideBarFeatureActivateEvent> { protected override GameTask Run(EntityScene s, SideBarFeatureActivateEvent a) => Note("SideActivate", a.data); }
    [Event] public class B2 : AEvent<SideBarAdActionStartEvent> { protected override GameTask Run(EntityScene s, SideBarAdActionStartEvent a) => Note("SideStart", a.data); }
    [Event] public class B3 : AEvent<SideBarAdActionStopEvent> { protected override GameTask Run(EntityScene s, SideBarAdActionStopEvent a) => Note("SideStop", a.data); }
    [Event] public class B4 : AEvent<SideBarAdReappearFinishEvent> { protected override GameTask Run(EntityScene s, SideBarAdReappearFinishEvent a) => Note("SideBack", a.data); }
    [Event] public class B5 : AEvent<SideBarAdDailyTimesResetEvent> { protected override GameTask Run(EntityScene s, SideBarAdDailyTimesResetEvent a) => Note("SideDaily", a.data); }

    [Event] public class C1 : AEvent<SpecialAdSpawnEvent> { protected override GameTask Run(EntityScene s, SpecialAdSpawnEvent a) => Note("SpecialSpawn", a.data); }
    [Event] public class C2 : AEvent<PopupSpecialAdEvent> { protected override GameTask Run(EntityScene s, PopupSpecialAdEvent a) => Note("SpecialPopup", a.data); }
    [Event] public class C3 : AEvent<SpecialAdActionStartEvent> { protected override GameTask Run(EntityScene s, SpecialAdActionStartEvent a) => Note("SpecialStart", a.data); }
    [Event] public class C4 : AEvent<SpecialAdActionStopEvent> { protected override GameTask Run(EntityScene s, SpecialAdActionStopEvent a) => Note("SpecialStop", a.data); }
    [Event] public class C5 : AEvent<SpecialAdReappearStartEvent> { protected override GameTask Run(EntityScene s, SpecialAdReappearStartEvent a) => Note("SpecialCoolDown", a.data); }
    [Event] public class C6 : AEvent<SpecialAdReappearFinishEvent> { protected override GameTask Run(EntityScene s, SpecialAdReappearFinishEvent a) => Note("SpecialBack", a.data); }
    [Event] public class C7 : AEvent<SpecialAdEasyLikeEvent> { protected override GameTask Run(EntityScene s, SpecialAdEasyLikeEvent a) => Note("SpecialEasyLike", a.entity, a.data); }
}

/// <summary>The rows behind the one-row settings tables, so a test can change a design number.</summary>
public static class Settings
{
    /// <summary>
    /// Finds the row through a private field by its exact name. If that field were renamed,
    /// GetField would return null and the call would throw, as the exclamation mark only quiets the
    /// compiler. T must match the row's type, or the cast fails.
    /// </summary>
    private static T Row<T>(object table) =>
        (T)table.GetType().GetField("_data", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(table);

    public static DocAdConfig Ad(Tables t) => Row<DocAdConfig>(t.TbAdConfig);

    public static CommonConfig Common(Tables t) => Row<CommonConfig>(t.TbCommonConfig);
}
