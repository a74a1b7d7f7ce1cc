using Quorvane.Engine.Core;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.presentation;

/// <summary>
/// The anchors the guide finger is placed on are invisible images beside or over the button the
/// finger points at: they must never take the tap meant for that button.
/// </summary>
[Collection("GameStatics")]
public class GuideAnchorTests
{
    [Fact]
    public void No_guide_anchor_of_the_started_game_catches_taps()
    {
        using var g = HeadlessGame.StartGame();
        g.Host.Advance(0.5);
        var anchors = SceneManager.LoadedScenes.SelectMany(s => s.Roots)
            .SelectMany(r => r.GetComponentsInChildren<Image>(true))
            .Where(i => i.SceneObject.Name == "E_Guide")
            .ToList();
        Assert.Contains(anchors, i => i.Transform.Path.Contains("ES_ProductionLineAvailableInfo", StringComparison.Ordinal));
        Assert.Contains(anchors, i => i.Transform.Path.Contains("ES_ProducerUpgradeInfo", StringComparison.Ordinal));
        var catching = anchors.Where(i => i.RaycastTarget).Select(i => i.Transform.Path).ToList();
        Assert.True(catching.Count == 0, "guide anchors that catch taps:\n" + string.Join("\n", catching));
    }
}
