using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.UI;

namespace Quorvane.Tests.world_view;

/// <summary>
/// The buttons down the screen's right side stay where they are while the world scrolls under
/// them: no decoration of the later worlds' floors stands in that column, so at no height of the
/// view does a snowman, parasol or starfish lie under the boosts, the settings or the world arrows.
/// (The first world's right side is its wall with the shelves.)
/// </summary>
[Collection("GameStatics")]
public class WorldDecorationTests
{
    [Fact]
    public void No_decoration_of_a_later_world_stands_in_the_column_of_the_right_buttons()
    {
        using HeadlessGame game = GameStates.AWhileIn();
        WorldComponent worlds = game.Scene.GetComponent<WorldComponent>();
        World second = WorldSwitchCameraTests.BuyNextWorld(game);
        worlds.thirdWorldUnlockFeatureComponent.active = true;
        World third = WorldSwitchCameraTests.BuyNextWorld(game);
        UIMainViewComponent main = WorldSwitchCameraTests.MainView(game);
        Camera cam = game.Scene.GetComponent<CameraViewComponent>().mainCamera;

        var misplaced = new List<string>();
        foreach (World world in new[] { third, second })
        {
            if (worlds.GetCurrent() != world)
            {
                game.Hand.Click(main.ESPreWorldBtn.View.E_PreWorldButtonButton, "the previous-world button");
                GameStates.Frames(game, 1);
            }
            Assert.Same(world, worlds.GetCurrent());
            // the column's left edge: the leftmost of the buttons on the right
            float column = new Component[]
            {
                main.ESSideBarAdDoubleSpeed.View.uiTransform, main.ESSideBarAdDoubleIncome.View.uiTransform,
                main.ESSettingBtn.View.uiTransform, main.ESNextWorldBtnNode, main.ESNextNewWorldBtnNode,
            }.Select(c => PlayerHand.ScreenBox(c)?.Min.X ?? float.MaxValue).Min();
            Assert.InRange(column, Screen.Width / 2f, Screen.Width);
            Transform environment = world.GetComponent<WorldView>().GetComponent<WorldEnvironmentView>().templateObjTransform;
            foreach (SpriteRenderer prop in environment.SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
            {
                // the floor, the water and the entrance mat are the ground itself
                if (prop.SceneObject.Name is "Floor" or "Pond" or "Entrance" || prop.Sprite == null) continue;
                float right = cam.WorldToScreen(new System.Numerics.Vector3(prop.WorldBounds.Max.X, prop.WorldBounds.Center.Y, 0)).X;
                if (right > column) misplaced.Add($"{world.DocData.PrefabPath} {prop.SceneObject.Name} reaches x {right:0} (the buttons begin at {column:0})");
            }
        }
        Assert.True(misplaced.Count == 0, string.Join("\n", misplaced));
    }
}
