/*
 * Drives a world's view on a headless game to check how it loads, shows, hides and builds its
 * route table. NewGame builds the scene and its model, and Load then adds the world views and runs
 * their loading to its end; the route test skips Load and hands the view a small tree built in
 * place. The two event handlers write to the static Events list, which the tests read to see which
 * show and hide events were published, and in what order. Each test disposes its game through a
 * using block.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;
using Quorvane.Tests.model;

namespace Quorvane.Tests.world_view
{
    /// <summary>
    /// Events and singletons such as Global.Instance are shared by the whole process. Test classes
    /// in one xUnit collection do not run in parallel with each other, so none of them can disturb
    /// this state halfway through a test.
    /// </summary>
    [Collection("GameStatics")]
    public class WorldViewTests
    {
        /// <summary>
        /// Holds "Show" and "Hide" in the order the events ran. It outlives a single test, so it is
        /// cleared before each stretch whose events are to be compared.
        /// </summary>
        public static readonly List<string> Events = new();

        /// <summary>
        /// Completes at once, so the note is already in the list when the publisher carries on.
        /// </summary>
        [Event] public class ShowNote : AEvent<ShowWorldEvent> { protected override GameTask Run(EntityScene s, ShowWorldEvent a) { Events.Add("Show"); return GameTask.CompletedTask; } }
        [Event] public class HideNote : AEvent<HideWorldEvent> { protected override GameTask Run(EntityScene s, HideWorldEvent a) { Events.Add("Hide"); return GameTask.CompletedTask; } }

        /// <summary>The game scene with the shipped tables, a new game's model and the camera view.</summary>
        private static (HeadlessGame game, WorldComponent worlds) NewGame()
        {
            // Cleared before the game starts, so notes left by an earlier test cannot count in
            // this one.
            Events.Clear();
            HeadlessGame game = HeadlessGame.Start(typeof(ShowNote), typeof(HideNote));
            ModelGame.LoadShippedTables(game.Scene);
            game.Scene.AddComponent<TimeScaleComponent>();
            game.Scene.AddComponent<PlayerInfoComponent>();
            game.Scene.AddComponent<GameStatsComponent>();
            game.Scene.AddComponent<NumericalCalculationComponent>();
            game.Scene.AddComponent<CameraViewComponent>();
            (Global.Instance.cameraMove as CameraMove)?.Begin();
            WorldComponent worlds = game.Scene.AddComponent<WorldComponent>();
            return (game, worlds);
        }

        private static void Load(HeadlessGame game, WorldComponent worlds)
        {
            // The task is kept rather than waited on, because its delay only passes when the
            // host's clock is advanced: 0.2 s covers the 100 ms hide.
            GameTask t = worlds.AddComponent<WorldComponentView>().Load();
            // the shared upgrade panel's load ends with its 100 ms hide
            game.Host.Advance(0.2);
            // Checked before GetResult, so a load that needs more time fails here by name;
            // GetResult then brings out an exception the load ended with.
            Assert.True(t.IsCompleted);
            t.GetAwaiter().GetResult();
        }

        [Fact]
        public void A_new_game_loads_the_first_world_once_with_its_routes_panel_and_lines()
        {
            var (game, worlds) = NewGame();
            using (game)
            {
                Load(game, worlds);
                World first = worlds.GetFirstChild();
                WorldView view = first.GetComponent<WorldView>();
                Assert.True(view.isLoad);
                Assert.NotNull(view.audioPlayerViewComponent);
                Assert.True(view.templateObjTransform.SceneObject.ActiveSelf);
                // A single note for the whole load: the first world is shown once, and no other
                // world publishes a show.
                Assert.Equal(new[] { "Show" }, Events);

                // start 0 holds one end per seat (end 0 empty); a seat's start holds the walk out under 11
                Assert.Equal(13, view.routeDic.Count);
                Assert.Empty(view.routeDic[0][0]);
                Assert.Equal(3, view.routeDic[0][1].Count);
                Assert.Equal(3, view.routeDic[1][11].Count);
                Assert.Empty(view.routeDic[0][42]); // the shared empty list

                // a new game: the first-line panel shows with its finger, every line is locked
                Transform panel = view.esUnlockFirstChild.View.uiTransform;
                Assert.True(panel.SceneObject.ActiveSelf);
                Assert.NotNull(view.esUnlockFirstChild.beginnerGuideFingerView);
                ProductionLine line = first.GetComponent<ProductionLineComponent>().GetFirstChild();
                ProductionLineView lineView = line.GetComponent<ProductionLineView>();
                Assert.True(lineView.lockedTransform.SceneObject.ActiveSelf);
                Assert.False(lineView.unlockedTransform.SceneObject.ActiveSelf);

                // the tap opens the first line: panel and finger go, the line shows its spots
                view.esUnlockFirstChild.OnUnlock();
                // The tap is also remembered in the game's stats, apart from what the view shows.
                Assert.True(game.Scene.GetComponent<GameStatsComponent>().GetBool(GameStatsType.HasClickUnlockFirstChildBtn));
                Assert.Null(view.esUnlockFirstChild.beginnerGuideFingerView);
                Assert.False(panel.SceneObject.ActiveSelf);
                Assert.True(FeatureGroup.IsManualAvailable(line));
                // No game time is advanced after the tap, so the line's view is refreshed by hand
                // before its two states are read.
                lineView.Refresh();
                Assert.False(lineView.lockedTransform.SceneObject.ActiveSelf);
                Assert.True(lineView.unlockedTransform.SceneObject.ActiveSelf);

                // the pan range now follows the first line's camera row
                view.RefreshCameraMoveRange();
                CameraMove move = game.Scene.GetComponent<CameraViewComponent>().mainCameraRootCameraMove;
                // The camera row is looked up by the line's own id, so the expected range comes
                // from the tables and not from fixed numbers.
                DocCamera row = ConfigTablesComponent.Instance.tables.TbCamera.Get(line.DocData.Id);
                Assert.Equal(row.XMaxValue, move.InstanceData.offsetMaxRange.X);
                Assert.Equal(row.YMaxValue, move.InstanceData.offsetMaxRange.Y);
            }
        }

        [Fact]
        public void Hide_and_show_switch_the_template_and_a_locked_or_unloaded_view_stays_as_it_is()
        {
            var (game, worlds) = NewGame();
            using (game)
            {
                Load(game, worlds);
                WorldView view = worlds.GetFirstChild().GetComponent<WorldView>();
                // Drops the "Show" noted during loading, leaving just the hide and show made
                // below.
                Events.Clear();
                view.Hide().GetAwaiter().GetResult();
                Assert.False(view.templateObjTransform.SceneObject.ActiveSelf);
                Assert.False(worlds.GetFirstChild().isShow);
                view.Show().GetAwaiter().GetResult();
                Assert.True(view.templateObjTransform.SceneObject.ActiveSelf);
                Assert.Equal(new[] { "Hide", "Show" }, Events);

                // a second Load of a loaded view changes nothing: one template, one route table
                int routes = view.routeDic.Count;
                view.Load().GetAwaiter().GetResult();
                Assert.Equal(routes, view.routeDic.Count);

                // a locked world: the second one of a new game
                World locked = worlds.GetChild(2);
                // Guards the precondition: if this world were unlocked, the checks below would no
                // longer test the locked case.
                Assert.False(locked.IsUnlock());
                WorldView fresh = locked.GetComponent<WorldView>();
                Events.Clear();
                fresh.Show().GetAwaiter().GetResult();
                Assert.False(fresh.isLoad);
                Assert.Null(fresh.templateObjTransform);
                Assert.Empty(Events);
                fresh.Hide().GetAwaiter().GetResult(); // never loaded: only the model is told
                Assert.Equal(new[] { "Hide" }, Events);
            }
        }

        [Fact]
        public void Route_table_keys_are_sibling_positions_and_empty_ends_give_empty_lists()
        {
            var (game, worlds) = NewGame();
            using (game)
            {
                World first = worlds.GetFirstChild();
                // The view is added directly and never loaded, so its route table comes from the
                // tree below alone.
                WorldView view = first.AddComponent<WorldView>();
                var root = new SceneObject("World");
                var routes = new SceneObject("路线");
                var crowd = new SceneObject("人群");
                crowd.Transform.SetParent(root.Transform, false);
                routes.Transform.SetParent(crowd.Transform, false);
                // A name without a number: the start still gets key 0, from being the first child.
                var start = new SceneObject("whatever");
                start.Transform.SetParent(routes.Transform, false);
                for (int j = 0; j < 3; j++)
                {
                    // The names run end9, end8, end7, against the sibling order, so keys taken
                    // from names could not come out as 0, 1, 2.
                    var end = new SceneObject("end" + (9 - j));
                    end.Transform.SetParent(start.Transform, false);
                    // The middle end is left without points: it must keep its key 1 and hold an
                    // empty list, while ends 0 and 2 get two points each.
                    if (j == 1) continue;
                    for (int k = 0; k < 2; k++) new SceneObject("p" + k).Transform.SetParent(end.Transform, false);
                }
                view.templateObjTransform = root.Transform;
                view.LoadRoute().GetAwaiter().GetResult();
                Assert.Equal(new[] { 0, 1, 2 }, view.routeDic[0].Keys);
                Assert.Equal(2, view.routeDic[0][0].Count);
                Assert.Empty(view.routeDic[0][1]);
                // There is no sixth end, yet asking for key 5 gives an empty list instead of
                // throwing.
                Assert.Empty(view.routeDic[0][5]);
                Assert.Equal("p0", view.routeDic[0][2][0].SceneObject.Name);
                view.templateObjTransform = null; // not an instance of the helper: nothing to release
            }
        }
    }
}
