/*
 * Keeps the world's view, its panels and the background music in step with game events. A handler
 * walks from the event's data, or from the scene's current world, to the WorldView and refreshes
 * what it finds there; in the panel handlers a missing link on the way simply means no refresh.
 * The handlers keep no state of their own. The world reset is the long path: it replaces the
 * WorldView component behind a loading window, so a view reference taken before a reset must not
 * be used after it.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    internal static class WorldPanelsRefresh
    {
        /// <summary>The reset panel, then the first-line panel, each when the view has it.</summary>
        public static void Both(WorldView? view)
        {
            // Callers pass the end of a null-conditional chain straight in, so a null view is an
            // ordinary case and means there is nothing to refresh.
            if (view == null) return;
            view.esWorldResetInfo?.Refresh();
            view.esUnlockFirstChild?.Refresh();
        }

        /// <summary>
        /// The table is read on every call, so the config tables must be loaded before a music
        /// handler runs.
        /// </summary>
        public static string Bgm => ConfigTablesComponent.Instance.tables.TbCommonConfig.BGM;
    }

    [Event]
    public class ShowWorldEventViewRefresh : InstantEvent<ShowWorldEvent>
    {
        protected override void On(EntityScene scene, ShowWorldEvent a)
        {
            // The view component sits on the ProductionLineComponent, not on the world, hence the
            // two lookups. HideWorldEvent makes the matching Stop call.
            a.data?.GetComponent<ProductionLineComponent>()?.GetComponent<ProductionLineComponentView>()?.Start();
            AudioPlayerViewComponent? music = scene?.GetComponent<AudioPlayerViewComponent>();
            // This handler is synchronous and cannot await, so Coroutine() lets the playback task
            // run on its own.
            music?.PlayBgm(WorldPanelsRefresh.Bgm).Coroutine();
        }
    }

    [Event]
    public class HideWorldEventViewRefresh : InstantEvent<HideWorldEvent>
    {
        protected override void On(EntityScene scene, HideWorldEvent a) => a.data?.GetComponent<ProductionLineComponent>()?.GetComponent<ProductionLineComponentView>()?.Stop();
    }

    [Event]
    public class SettingMusicEventWorldMusicRefresh : InstantEvent<SettingMusicEvent>
    {
        protected override void On(EntityScene scene, SettingMusicEvent a)
        {
            // Unlike the show handler, which skips a missing player, a music switch without one is
            // treated as an error.
            AudioPlayerViewComponent music = scene.GetComponent<AudioPlayerViewComponent>()
                ?? throw new InvalidOperationException("the root scene has no AudioPlayerViewComponent to switch the music on");
            if (a.data) music.PlayBgm(WorldPanelsRefresh.Bgm).Coroutine();
            else music.StopBgm();
        }
    }

    [Event]
    public class MoneyRefreshEventWorldViewRefresh : InstantEvent<MoneyRefreshEvent>
    {
        protected override void On(EntityScene scene, MoneyRefreshEvent a)
        {
            // The event's own data is not used: only the current world's panels are refreshed.
            World? current = scene?.GetComponent<WorldComponent>()?.GetCurrent();
            WorldPanelsRefresh.Both(current?.GetComponent<WorldView>());
        }
    }

    [Event]
    public class ProducerLevelUpEventWorldViewRefresh : InstantEvent<ProducerLevelUpEvent>
    {
        protected override void On(EntityScene scene, ProducerLevelUpEvent a) => a.data?.GetWorld()?.GetComponent<WorldView>()?.esWorldResetInfo?.Refresh();
    }

    [Event]
    public class ProducerManualAvailableEventWorldViewRefresh : InstantEvent<ProducerManualAvailableEvent>
    {
        protected override void On(EntityScene scene, ProducerManualAvailableEvent a) => WorldPanelsRefresh.Both(a.data?.GetWorld()?.GetComponent<WorldView>());
    }

    [Event]
    public class ProducerUnlockEventWorldViewRefresh : InstantEvent<ProducerUnlockEvent>
    {
        protected override void On(EntityScene scene, ProducerUnlockEvent a) => WorldPanelsRefresh.Both(a.data?.GetWorld()?.GetComponent<WorldView>());
    }

    /// <summary>After a world reset the world's view is built again on the fresh model parts.</summary>
    [Event]
    public class WorldResetEventWorldViewRefresh : AEvent<WorldResetEvent>
    {
        protected override async GameTask Run(EntityScene scene, WorldResetEvent a)
        {
            World world = a.data;
            if (world == null) return;
            // Both values are read and tracked before the first await, so the report does not
            // depend on the rebuild succeeding.
            int id = world.Require<ConfigIdComponent>().configId;
            int reset = world.Require<WrapResetComponent>().reset;
            ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.WorldReset, id, reset);

            UIComponent? ui = scene.GetComponent<UIComponent>();
            // A scene without a UIComponent skips the windows but still rebuilds the view.
            ui?.HideWindow(typeof(UIMain));
            if (ui != null) await ui.ShowWindow(typeof(UILoading));
            try
            {
                world.RemoveComponent<WorldView>();
                WorldView view = world.AddComponent<WorldView>();
                await view.Load();

                // This runs between Load and Show, so the new view is shown with the component
                // already reset.
                world.GetComponent<WrapStarComponent>()?.Reset();

                await view.Show();
            }
            finally
            {
                // a rebuild that failed (its error is logged) must not leave the player on the loading screen
                if (ui != null && !ui.IsDisposed)
                {
                    // The main window is awaited before the loading window is hidden, so the
                    // half-ready world is not exposed between them. The disposal check is needed
                    // because the UI may have gone during the awaits above.
                    await ui.ShowWindow(typeof(UIMain));
                    ui.HideWindow(typeof(UILoading));
                }
            }
        }
    }

    /// <summary>The panels of the current world show their texts in the new language.</summary>
    [Event]
    public class LanguageChangedEventWorldViewRefresh : AEvent<LanguageChangedEvent>
    {
        protected override GameTask Run(EntityScene scene, LanguageChangedEvent a)
        {
            World? world = scene.GetComponent<WorldComponent>()?.GetCurrent();
            WorldView? view = world?.GetComponent<WorldView>();
            if (view == null) return GameTask.CompletedTask;
            view.RefreshProducer();
            view.RefreshProductionLine();
            view.esUnlockFirstChild?.Refresh();
            // an open upgrade panel writes its level caption again
            ESProducerUpgradeInfo? panel = ProducerViewSystem.UpgradeControl(scene.GetComponent<WorldComponent>())?.esProducerUpgradeInfo;
            // The upgrade panel is reached through the WorldComponent, not the WorldView. It is
            // rewritten only while shown with data.
            if (panel is { isShow: true, data: not null }) panel.Refresh();
            return GameTask.CompletedTask;
        }
    }
}
