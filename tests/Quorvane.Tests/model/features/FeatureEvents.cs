/*
 * Records feature events as short texts, so tests can compare what was published and in which
 * order. The nested handlers take effect through a fixture given typeof(FeatureEvents); each
 * passes a text to Note, which appends it to the static WorldFixture.Events list. Tests clear that
 * list just before the step they measure, since setup publishes events too. ReloadWorlds stands
 * apart from the handlers: it swaps the scene's worlds for a copy that went through a save and
 * load.
 */
using System.Globalization;
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model.world;

namespace Quorvane.Tests.model.features;

/// <summary>Notes the feature events in <see cref="WorldFixture.Events"/>.</summary>
public static class FeatureEvents
{
    private static GameTask Note(string text)
    {
        WorldFixture.Events.Add(text);
        return GameTask.CompletedTask;
    }

    /// <summary>
    /// Gives "-" for a null entity or one without a ConfigIdComponent, so a missing payload shows
    /// up in the text instead of throwing inside the handler.
    /// </summary>
    private static string Id(Entity e) => e?.GetComponent<ConfigIdComponent>()?.configId.ToString(CultureInfo.InvariantCulture) ?? "-";

    [Event] public class E1 : AEvent<AchievementActiveEvent> { protected override GameTask Run(EntityScene s, AchievementActiveEvent a) => Note("AchievementActive"); }
    [Event] public class E2 : AEvent<AchievementLevelUpEvent> { protected override GameTask Run(EntityScene s, AchievementLevelUpEvent a) => Note("AchievementLevelUp"); }
    [Event] public class E3 : AEvent<IllustratedFeatureActivateEvent> { protected override GameTask Run(EntityScene s, IllustratedFeatureActivateEvent a) => Note("IllustratedActive " + (a.data != null)); }
    [Event] public class E4 : AEvent<IllustratedUnlockEvent> { protected override GameTask Run(EntityScene s, IllustratedUnlockEvent a) => Note("IllustratedUnlock " + Id(a.data)); }
    [Event] public class E5 : AEvent<IllustratedGetRewardEvent> { protected override GameTask Run(EntityScene s, IllustratedGetRewardEvent a) => Note("IllustratedReward " + Id(a.data)); }
    [Event] public class E6 : AEvent<TurntableUnlockEvent> { protected override GameTask Run(EntityScene s, TurntableUnlockEvent a) => Note("TurntableUnlock"); }
    [Event] public class E7 : AEvent<TurntableResetDailyTimesEvent> { protected override GameTask Run(EntityScene s, TurntableResetDailyTimesEvent a) => Note("TurntableReset"); }
    [Event] public class E8 : AEvent<TurntableRefreshDailyFreeTimesEvent> { protected override GameTask Run(EntityScene s, TurntableRefreshDailyFreeTimesEvent a) => Note("TurntableFreeTimes"); }

    /// <summary>A loaded copy of the scene's worlds put in place of the live ones.</summary>
    public static WorldComponent ReloadWorlds(WorldFixture f)
    {
        // The copy is made while the live worlds are still attached; afterwards tests must work on
        // the returned instance, because the old one has left the scene.
        WorldComponent loaded = ModelGame.RoundTrip(f.Worlds);
        f.G.Scene.RemoveComponent<WorldComponent>();
        f.G.Scene.AddComponent(loaded);
        return loaded;
    }
}
