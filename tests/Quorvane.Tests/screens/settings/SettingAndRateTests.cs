/*
 * Checks two small windows on a headless game. The settings test turns switches off in the window,
 * reads the result from SettingComponent, then closes and reopens the window to see that the state
 * is kept. The rating test opens the prompt by its event, answers it, and reads the outcome from
 * the game stats and from the calls recorded by a platform bridge.
 */
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.settings;

[Collection("GameStatics")]
public class SettingAndRateTests
{
    [Fact]
    public void Switching_music_off_publishes_once_and_reopening_shows_it_off_without_publishing()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        SettingComponent s = scene.GetComponent<SettingComponent>();
        int published = 0;
        game.Hand.Click(ui.GetWindow<global::Quorvane.UIMain>().View.ESSettingBtn.View.E_SettingButtonButton);
        UISetting w = ui.GetWindow<UISetting>();
        Assert.NotNull(w);
        Assert.True(w.View.E_MusicSettingToggleToggle.IsOn && w.View.E_SoundSettingToggleToggle.IsOn && w.View.E_VibrationSettingToggleToggle.IsOn);
        // Added only once the window is open, so filling the switches at the first opening is not
        // counted. It listens to the music switch alone, which is why turning off both music and
        // sound gives 1, not 2.
        w.View.E_MusicSettingToggleToggle.OnValueChanged.AddListener(_ => published++);

        w.View.E_MusicSettingToggleToggle.IsOn = false;
        w.View.E_SoundSettingToggleToggle.IsOn = false;
        Assert.False(s.musicOn);
        Assert.False(s.soundOn);
        Assert.Equal(1, published);

        game.Hand.Click(w.View.ESCloseBtn.View.E_CloseButtonButton);
        Assert.False(ui.IsWindowInVisible(typeof(UISetting)));
        ui.ShowWindow(typeof(UISetting)).Coroutine();
        Assert.False(w.View.E_MusicSettingToggleToggle.IsOn);
        // The count is still 1, so showing the stored state raised no change event.
        Assert.Equal(1, published);
        Assert.Empty(game.Log.ErrorTexts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_answer_to_the_rating_prompt_records_it_and_closes(bool yes)
    {
        using var game = HeadlessGame.StartGame();
        var bridge = new DesktopAndroidBridge();
        // The bridge is static, so the finally block puts the desktop platform back even when an
        // assertion fails; otherwise later tests would run with this one.
        SdkPlatform.AndroidBridge = bridge;
        try
        {
            EntityScene scene = game.Scene;
            UIComponent ui = scene.GetComponent<UIComponent>();
            EntityEventSystem.Instance.Publish(scene, new RateFeatureActivateEvent());
            Assert.True(ui.IsWindowInVisible(typeof(UIRate)));
            UIRate rate = ui.GetWindow<UIRate>();
            game.Hand.Click(yes ? rate.View.E_YesButtonButton : rate.View.E_NoButtonButton);
            Assert.True(scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasRate));
            Assert.False(ui.IsWindowInVisible(typeof(UIRate)));
            // only a yes opens the store's rating dialog, through the rating plug-in
            Assert.Equal(yes ? new[] { ("com.aar.rate.RateUtils", "ShowRate") } : Array.Empty<(string, string)>(),
                bridge.Calls.Select(c => (c.className, c.method)));
        }
        finally { SdkPlatform.UseDesktop(); }
    }
}
