using Quorvane.Engine.Tasks;

namespace Quorvane
{
    internal static class WorldPanelsRefresh
    {
        /// <summary>The reset panel, then the first-line panel, each when the view has it.</summary>
        public static void Both(WorldView view)
        {
            if (view == null) return;
            view.esWorldResetInfo?.Refresh();
            view.esUnlockFirstChild?.Refresh();
        }

        public static string Bgm => ConfigTablesComponent.Instance.tables.TbCommonConfig.BGM;
    }

    [Event]
    public class ShowWorldEventViewRefresh : AEvent<ShowWorldEvent>
    {
        protected override GameTask Run(EntityScene scene, ShowWorldEvent a)
        {
            a.data?.GetComponent<ProductionLineComponent>()?.GetComponent<ProductionLineComponentView>()?.Start();
            AudioPlayerViewComponent music = scene?.GetComponent<AudioPlayerViewComponent>();
            music?.PlayBgm(WorldPanelsRefresh.Bgm).Coroutine();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class HideWorldEventViewRefresh : AEvent<HideWorldEvent>
    {
        protected override GameTask Run(EntityScene scene, HideWorldEvent a)
        {
            a.data?.GetComponent<ProductionLineComponent>()?.GetComponent<ProductionLineComponentView>()?.Stop();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class SettingMusicEventWorldMusicRefresh : AEvent<SettingMusicEvent>
    {
        protected override GameTask Run(EntityScene scene, SettingMusicEvent a)
        {
            AudioPlayerViewComponent music = scene.GetComponent<AudioPlayerViewComponent>()
                ?? throw new InvalidOperationException("the root scene has no AudioPlayerViewComponent to switch the music on");
            if (a.data) music.PlayBgm(WorldPanelsRefresh.Bgm).Coroutine();
            else music.StopBgm();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class MoneyRefreshEventWorldViewRefresh : AEvent<MoneyRefreshEvent>
    {
        protected override GameTask Run(EntityScene scene, MoneyRefreshEvent a)
        {
            World current = scene?.GetComponent<WorldComponent>()?.GetCurrent();
            WorldPanelsRefresh.Both(current?.GetComponent<WorldView>());
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerLevelUpEventWorldViewRefresh : AEvent<ProducerLevelUpEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerLevelUpEvent a)
        {
            a.data?.GetWorld()?.GetComponent<WorldView>()?.esWorldResetInfo?.Refresh();
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerManualAvailableEventWorldViewRefresh : AEvent<ProducerManualAvailableEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerManualAvailableEvent a)
        {
            WorldPanelsRefresh.Both(a.data?.GetWorld()?.GetComponent<WorldView>());
            return GameTask.CompletedTask;
        }
    }

    [Event]
    public class ProducerUnlockEventWorldViewRefresh : AEvent<ProducerUnlockEvent>
    {
        protected override GameTask Run(EntityScene scene, ProducerUnlockEvent a)
        {
            WorldPanelsRefresh.Both(a.data?.GetWorld()?.GetComponent<WorldView>());
            return GameTask.CompletedTask;
        }
    }

    /// <summary>After a world reset the world's view is built again on the fresh model parts.</summary>
    [Event]
    public class WorldResetEventWorldViewRefresh : AEvent<WorldResetEvent>
    {
        protected override async GameTask Run(EntityScene scene, WorldResetEvent a)
        {
            World world = a.data;
            if (world == null) return;
            int id = world.GetComponent<ConfigIdComponent>().configId;
            int reset = world.GetComponent<WrapResetComponent>().reset;
            ADSdkWrapper.TrackCustomEvent(ConfigTablesComponent.Instance.tables.TbDesignEventConfig.WorldReset, id, reset);

            UIComponent ui = scene.GetComponent<UIComponent>();
            ui?.HideWindow(typeof(UIMain));
            if (ui != null) await ui.ShowWindow(typeof(UILoading));
            try
            {
                world.RemoveComponent<WorldView>();
                WorldView view = world.AddComponent<WorldView>();
                await view.Load();

                world.GetComponent<WrapStarComponent>()?.Reset();

                await view.Show();
            }
            finally
            {
                // a rebuild that failed (its error is logged) must not leave the player on the loading screen
                if (ui != null && !ui.IsDisposed)
                {
                    await ui.ShowWindow(typeof(UIMain));
                    ui.HideWindow(typeof(UILoading));
                }
            }
        }
    }
}
