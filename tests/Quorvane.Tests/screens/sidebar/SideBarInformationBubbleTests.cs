/*
 * Makes each first-world offer row spawn in turn by narrowing the spawn pool to that row, then
 * projects the bubble's button through the game's camera and taps that point with simulated touch
 * input. The tap therefore goes through the game's own input handling instead of calling the
 * button's handler. Each round must end with the bubble gone and the window closed, because the
 * next round expects to find a single bubble.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.screens.sidebar;

/// <summary>The side-bar information offers on the real game: each row's bubble floats in the first world and a tap opens its window.</summary>
[Collection("GameStatics")]
public class SideBarInformationBubbleTests : IDisposable
{
    public void Dispose() => TimeHelper.Clock = null;

    [Fact]
    public void Every_offer_row_floats_a_bubble_in_the_first_world_and_a_tap_on_it_opens_its_window_with_its_picture()
    {
        using var game = HeadlessGame.StartGame();
        EntityScene scene = game.Scene;
        UIComponent ui = scene.GetComponent<UIComponent>();
        Quorvane.UIMain main = ui.GetWindow<Quorvane.UIMain>();
        SideBarInformationComponent offers = scene.GetComponent<SideBarInformationComponent>();
        Camera cam = scene.GetComponent<CameraViewComponent>().mainCamera;
        Transform node = UIMainSystem.FirstWorldBubbleNode(main);
        List<DocSideBarInformation> rows = ConfigTablesComponent.Instance.tables.TbSideBarInformation.DataList.Where(r => r.WorldId == 1).ToList();
        // Guards against an empty or nearly empty table, with which the loop would pass without
        // testing much.
        Assert.True(rows.Count >= 3);

        foreach (DocSideBarInformation row in rows)
        {
            // the first world's pool holds this row alone, so that the spawn draws it
            List<DocSideBarInformation> pool = offers.dict[1];
            // Copied before Clear, which empties the very list being filtered. With a pool of A,
            // B, C and row B, others is A, C; the spawn sees only B, and the pool afterwards is B,
            // A, C: complete again, in another order.
            List<DocSideBarInformation> others = pool.Where(r => r != row).ToList();
            pool.Clear();
            pool.Add(row);
            offers.Spawn();
            pool.AddRange(others);
            KitWidgetTests.Run(game, 0.2);
            ESSideBarInformation bubble = Assert.Single(main.esSideBarInformationList.OfType<ESSideBarInformation>());
            SideBarInformation offer = bubble.data;
            Assert.Equal(row.Id, offer.configId);
            Assert.True(bubble.obj.Alive(), $"the bubble of row {offer.configId} is in the world");
            Assert.Same(node, bubble.obj.Transform.Parent);
            Button button = bubble.View.E_ButtonButton;
            Assert.NotNull(button);

            // the player taps the bubble where the camera shows it
            Vector3 screen = cam.WorldToScreenPoint(button.Transform.Position);
            var p = new Vector2(screen.X, screen.Y);
            // The projected point must lie on the screen, or the tap below would miss for a reason
            // that has nothing to do with the bubble.
            Assert.InRange(p.X, 0, Screen.Width);
            Assert.InRange(p.Y, 0, Screen.Height);
            // Finger down and finger up are kept in separate frames, so that the game sees a press
            // and then a release.
            TouchInput.SetFinger(0, p, true);
            game.Host.Step();
            TouchInput.SetFinger(0, p, false);
            KitWidgetTests.Run(game, 0.2);

            Assert.True(ui.IsWindowInVisible(typeof(UISideBarInformation)));
            UISideBarInformation window = ui.GetWindow<UISideBarInformation>();
            Assert.Same(offer, window.data);
            Assert.True(bubble.IsDisposed);
            // The tap uses the bubble up: it leaves the list as well as being disposed, which
            // keeps Assert.Single true in the next round.
            Assert.Empty(main.esSideBarInformationList);
            Assert.NotNull(window.View.E_BigImageImage.Sprite);
            window.OnClose();
            Assert.False(ui.IsWindowInVisible(typeof(UISideBarInformation)));
        }
        Assert.Empty(game.Log.ErrorTexts);
    }
}
