using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Gallery;

/// <summary>
/// Pictures of the world's price panels in each of their states, in every language: the upgrade
/// panel of a fishing spot (payable, not payable, at the last level with resets left, at the very
/// end) and the next line's panels (its pier not full, payable, not payable, building, built).
/// Taken in the world shown last, one state after the other as a player meets them.
/// </summary>
public sealed partial class GalleryRun
{
    private async GameTask ShotPanelStates()
    {
        index.AppendLine("## Panel states").AppendLine();
        World world = Scene.Require<WorldComponent>().GetCurrent().Must("the world shown");
        ProductionLineComponent lines = world.Require<ProductionLineComponent>();
        ProductionLine first = FrameDriver.FirstLine(world);
        ProductionLine? next = lines.GetChild(first.Require<ConfigIdComponent>().nextConfigId);
        Producer? spot = first.Require<ProducerComponent>().GetFirstChild();
        if (next == null || spot == null || !spot.IsUnlock())
        {
            index.AppendLine("- skipped: the world shown last has no bought spot or no second line").AppendLine();
            return;
        }
        await CloseUpgradePanel();

        // the next line's panels, from a pier not yet full to a built line
        ProductionLineView lineView = next.Require<ProductionLineView>();
        Transform UnlockPanel() => (lineView.esProductionLineUnlockInfo?.View?.uiTransform).Must("the next line's unlock panel");
        Transform BuildPanel() => (lineView.esProductionLineAvailableInfo?.View?.uiTransform).Must("the next line's build panel");
        double price = next.GetUnlockCost().doubleValue;
        await LineShot("Line_PierNotFull", UnlockPanel(), price * 10);
        ProducerComponent producers = first.Require<ProducerComponent>();
        SetMoney(1e30);
        foreach (Producer p in producers.GetChildDict().dict.Values.OfType<Producer>().ToList())
            if (!p.IsUnlock()) producers.UnlockChild(p.Require<ConfigIdComponent>().configId);
        UI.HideWindow(typeof(UINewProducerUnlock));
        await LineShot("Line_NotPayable", UnlockPanel(), price / 2);
        await LineShot("Line_Payable", UnlockPanel(), price * 10);
        lineView.esProductionLineUnlockInfo.Must("the next line's unlock panel").OnMoney();
        await LineShot("Line_Building", BuildPanel(), price * 10);
        next.OnAdAvailable();
        await LineShot("Line_Built", BuildPanel(), price * 10);

        // the upgrade panel of the first spot in each of its states
        WrapLevelComponent level = spot.Require<WrapLevelComponent>();
        WrapResetComponent resets = spot.Require<WrapResetComponent>();
        await SpotShot("Spot_Payable", spot, 1e30);
        await SpotShot("Spot_NotPayable", spot, 0);
        level.level = level.maxLevel;
        await SpotShot("Spot_LastLevel_ResetsLeft", spot, 1e30);
        if (resets.maxReset > 0)
        {
            resets.reset = resets.maxReset;
            await SpotShot("Spot_VeryEnd", spot, 1e30);
        }
        await CloseUpgradePanel();
        index.AppendLine();
    }

    private static void SetMoney(double v)
    {
        Scene.Require<PlayerInfoComponent>().money = v;
        EntityEventSystem.Instance.Publish(Scene, new MoneyRefreshEvent());
    }

    /// <summary>Glides the camera until the element sits in the middle of the screen (as far as the pan range allows).</summary>
    private async GameTask CentreOn(Transform element)
    {
        CameraMove? move = Scene.GetComponent<CameraViewComponent>()?.mainCameraRootCameraMove;
        Camera? cam = Camera.Main;
        if (move == null || cam == null || element == null) return;
        Vector3 middle = cam.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0));
        Vector3 by = element.Position - middle;
        move.TargetPos = move.Trans.Position + new Vector3(by.X, by.Y, 0);
        move.Move();
        await driver.Frames(90);
    }

    private async GameTask LineShot(string name, Transform panel, double money)
    {
        SetMoney(money);
        await driver.Frames(5);
        await CentreOn(panel);
        await EveryLanguage(name, panel.SceneObject);
    }

    private async GameTask SpotShot(string name, Producer spot, double money)
    {
        SetMoney(money);
        ProducerUpgrade3DViewControl control = Scene.Require<WorldComponent>().Require<WorldComponentView>().Require<ProducerUpgrade3DViewControl>();
        ESProducerUpgradeInfo panel = control.esProducerUpgradeInfo.Must("the upgrade panel");
        if (!panel.isShow || panel.data != spot) spot.Require<ProducerView>().OnOpenUpgradeUI();
        await driver.Frames(30);
        panel.Refresh();
        Transform box = (panel.View?.uiTransform).Must("the upgrade panel's view");
        await CentreOn(box);
        await EveryLanguage(name, box.SceneObject);
    }

    private async GameTask EveryLanguage(string name, SceneObject texts)
    {
        foreach (LanguageType language in languages)
        {
            LanguageSwitch.Switch(Scene, language);
            await driver.Frames(6);
            await Shot(Path.Combine(outDir, language.ToString().ToLowerInvariant()), name, texts);
        }
    }
}
