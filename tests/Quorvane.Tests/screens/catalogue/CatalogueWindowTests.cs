/*
 * Opens the catalogue window twice to check its cards against the item table, then adds one kind
 * of fish to the production lines and follows its gem from unclaimed to paid.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests.screens.catalogue;

[Collection("GameStatics")]
public class CatalogueWindowTests : IDisposable
{
    /// <summary>
    /// Resets the static clock after each test, so it does not leak into the next one.
    /// </summary>
    public void Dispose() => TimeHelper.Clock = null;

    [Fact]
    public void Cards_show_every_kind_and_a_caught_kind_pays_one_gem_once()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        int total = ConfigTablesComponent.Instance.tables.TbItem.DataList.Count;
        ProductionLineComponent lines = scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<ProductionLineComponent>();
        int kind = ConfigTablesComponent.Instance.tables.TbItem.DataList[0].Id;

        // The second round shows that hiding clears the list; cards left over would make it twice
        // the total.
        for (int round = 0; round < 2; round++)
        {
            ui.ShowWindow(typeof(UIIllustrated)).Coroutine();
            for (int i = 0; i < 3; i++) game.Host.Step();
            Assert.Equal(total, ui.GetWindow<UIIllustrated>().list.Count);
            ui.HideWindow(typeof(UIIllustrated));
            Assert.Empty(ui.GetWindow<UIIllustrated>().list);
        }

        // Catching the kind is what makes its gem claimable, which the button's check reports
        // before any window opens.
        lines.AddFish(kind);
        Assert.True(ESIllustratedBtnSystem.HasUnclaimedGem(scene));
        ui.ShowWindow(typeof(UIIllustrated)).Coroutine();
        for (int i = 0; i < 3; i++) game.Host.Step();
        UIIllustrated window = ui.GetWindow<UIIllustrated>();
        ESIllustratedItem card = window.list.First(c => c.itemId == kind);
        Assert.True(card.View.ESGemBtn.View.E_GemButtonButton.SceneObject.ActiveSelf);

        int before = NumericHelper.GetGem();
        card.OnGem();
        // The second tap must pay nothing: the count rises by 1, not 2.
        card.OnGem();
        Assert.Equal(before + 1, NumericHelper.GetGem());
        Assert.True(lines.CheckGemFish(kind));
        Assert.False(ESIllustratedBtnSystem.HasUnclaimedGem(scene));
        // The claim is recorded at once, but the button is checked only after 30 frames, which
        // leaves it time to disappear.
        for (int i = 0; i < 30; i++) game.Host.Step();
        Assert.False(card.View.ESGemBtn.View.E_GemButtonButton.SceneObject.ActiveSelf);
    }
}
