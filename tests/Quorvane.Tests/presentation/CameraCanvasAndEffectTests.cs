/*
 * Checks the camera, canvases, guide fingers, tweened effects, currency bar and pooled objects
 * inside a headless game whose frames and time the tests advance themselves. Each test that needs
 * a game starts its own in a using declaration and adds the scene components it relies on. Most
 * camera tests get their CameraMove from SceneCamera and either call its touch and glide methods
 * directly or ask KeepInView for a limit. CameraMove moves a root object while the limits apply to
 * what the camera sees, so expected values are converted by the offset between the two. Clock,
 * language and text lookup are process-wide, so Dispose resets them after each test.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Media.Physics;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class CameraCanvasAndEffectTests : IDisposable
    {
        // loading the shipped tables points the text lookup at them: put back what was there
        private readonly Func<string, L10NText?> lookupBefore = L10NHelper.RowLookup;

        /// <summary>
        /// xUnit calls this after each test. The lookup was captured in a field initializer, which
        /// runs before a test body can load tables, so the value put back is the one from before
        /// the test.
        /// </summary>
        public void Dispose()
        {
            TimeHelper.Clock = null;
            L10NHelper.RowLookup = lookupBefore;
            ConfigTablesComponent.CurrentLanguageType = 0;
        }

        /// <summary>
        /// Index and position are all that vary. The other vectors stay zero, so movement has to
        /// come from comparing positions between calls, and the called handler, not the phase,
        /// decides whether this is a press or a move.
        /// </summary>
        private static Finger F(int index, float x, float y) => new(index, new Vector2(x, y), Vector2.Zero, TouchPhase.Moved, Vector2.Zero);

        /// <summary>
        /// Call it after the game has started, since the camera comes from Global. Begin runs
        /// before the caller touches the camera, and InstanceData is set from then on.
        /// </summary>
        private static CameraMove SceneCamera(HeadlessGame game)
        {
            var move = Global.Instance.cameraMove as CameraMove;
            Assert.NotNull(move);
            move.Begin();
            return move;
        }

        [Fact]
        public void A_one_finger_drag_pans_inside_the_box_and_the_root_glides_to_its_target()
        {
            using var game = HeadlessGame.Start();
            CameraMove move = SceneCamera(game);
            Assert.NotNull(move.InstanceData);
            var data = new CameraMoveData { startPosition = Vector3.Zero, offsetMinRange = new(-2, -3, 0), offsetMaxRange = new(2, 3, 0), yDirection = new(0, -1, 0) };
            data.Init();
            move.SetData(data);
            move.CanMove = true;
            move.deceleration = 5;

            move.TouchOnFingerDown(F(1, 100, 100));
            move.TouchOnFingerMove(F(1, 400, 100));
            Assert.Equal(Vector3.Zero, move.TargetPos); // finger 1 never drags

            move.TouchOnFingerDown(F(0, 100, 100));
            move.TouchOnFingerMove(F(0, 100 + Screen.Width / 10f, 100));
            Assert.Equal(-1f, move.TargetPos.X, 3); // a tenth of the screen is a tenth of offsetDelta, against the finger

            // By the ratio just checked, a full screen width would ask for -10 across, so X stops
            // at the box edge of -2 and Y at -3.
            move.TouchOnFingerMove(F(0, 100 + Screen.Width, 100 + Screen.Height));
            Assert.Equal(new Vector3(-2, -3, 0), move.TargetPos); // clamped on the box edge

            // 5 per second over 0.1 s covers half the distance, so the root goes from zero to (-1,
            // -1.5, 0). Only Glide moves the root; a drag just sets the target.
            move.Glide(0.1f);
            Assert.Equal(new Vector3(-2, -3, 0) * 0.5f, move.Trans.Position); // deceleration 5 per second
            Vector3 before = move.Trans.Position;
            // The target is still half the way off, so the root stays put only because CanMove is
            // false.
            move.CanMove = false;
            move.Glide(0.1f);
            Assert.Equal(before, move.Trans.Position);

            // a drag that follows the finger pans by the view's own width and height, whatever the camera's size
            move.CanMove = true;
            data.followFinger = true;
            data.offsetMinRange = new(-100, -100, 0);
            data.offsetMaxRange = new(100, 100, 0);
            move.cam.OrthographicSize = 6;
            // An empty ground lifts the view limit, and the box of 100 each way is too wide to
            // clamp, so the numbers below are the plain drag distance.
            move.viewBounds = default;
            move.TouchOnFingerDown(F(0, 100, 100));
            // The new drag counts from where the root stands now, not from the target the last
            // drag left at (-2, -3).
            Vector3 start = move.Trans.Position;
            move.TouchOnFingerMove(F(0, 100 + Screen.Width / 4f, 100 + Screen.Height / 4f));
            // A quarter of the screen is a quarter of the view: half of HalfWidth across, and 3 of
            // the 12 units that size 6 shows from bottom to top.
            Assert.Equal(start.X - move.cam.HalfWidth / 2, move.TargetPos.X, 3);
            Assert.Equal(start.Y - 3f, move.TargetPos.Y, 3);
        }

        [Fact]
        public void Crossed_corners_keep_the_minimum_and_touches_inside_bounds_are_not_drags()
        {
            // On X the minimum of 5 lies above the maximum of 1. The minimum wins, where
            // Math.Clamp would throw.
            Assert.Equal(new Vector3(5, 0, 0), CameraMove.Clamp(new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(1, 0, 0)));
            using var game = HeadlessGame.Start();
            CameraMove move = SceneCamera(game);
            Assert.False(move.InBounds(Vector3.Zero)); // zero extents ignore nothing
            Camera cam = Global.Instance.mainCam;
            // Touches come in pixels but the ignored area is in world units, so the touch point is
            // converted first and the area is centred on it.
            Vector3 world = cam.ScreenToWorldPoint(new Vector3(300, 300, 0));
            move.bounds = new Bounds(new Vector3(world.X, world.Y, 0), new Vector3(0.5f, 0.5f, 1));
            Vector3 target = move.TargetPos;
            move.TouchOnFingerDown(F(0, 300, 300));
            move.TouchOnFingerMove(F(0, 300, 300));
            Assert.Equal(target, move.TargetPos);
        }

        [Fact]
        public void A_followed_customer_at_the_grounds_edge_shows_no_backdrop_though_a_drag_may_reach_under_the_bars()
        {
            using var game = HeadlessGame.Start();
            CameraMove move = SceneCamera(game);
            move.cam.OrthographicSize = 6.5f;
            // The second vector holds half-sizes: this ground runs from -30 to 30 in Y, and the
            // camera at size 6.5 shows 13 units of it.
            move.SetViewBounds(new Bounds(Vector3.Zero, new Vector3(20, 30, 0)));
            move.coveredBottom = 0.1f;
            Vector3 offset = move.cam.Transform.Position - move.Trans.Position;
            // a drag may bring the ground's bottom edge up out from under the bottom bar (a tenth of the view's 13 units)
            Assert.Equal(-30 + 6.5f - 1.3f, move.KeepInView(new Vector3(0, -100, 0)).Y + offset.Y, 3);
            // the close-up that follows someone standing there stops at the ground's edge
            var walker = new SceneObject("walker");
            walker.Transform.Position = new Vector3(0, -100, 0);
            move.BoundEntity(walker);
            // While following, Glide sets the target itself. The walker at -100 is clamped to
            // -23.5, without the extra 1.3 units a drag gets for the part hidden by the bottom
            // bar.
            move.Glide(1f);
            Assert.Equal(-30 + 6.5f, move.TargetPos.Y + offset.Y, 3);
            // Following is switched off by hand before the walker is destroyed, so that no later
            // glide reaches for a dead object.
            move.isFollow = false;
            move.target = null;
            EngineObject.Destroy(walker);
        }

        /// <summary>
        /// Half the view's width is 0.5625 of the camera size, so size 15 shows 8.4375 to each
        /// side. In the first row X stops at 20 - 8.4375 = 11.5625 and Y at -(30 - 15) = -15. In
        /// the last row size 6.5 shows 3.65625 to each side, which gives -16.34375 and 23.5.
        /// </summary>
        [Theory]
        // ground centre x, y and half-size x, y; camera size; the root asked for; the root kept
        [InlineData(0, 0, 20, 30, 15, 100, -100, 11.5625, -15)] // a large ground: the view stops at its edges
        [InlineData(0, 0, 20, 30, 15, 3, 4, 3, 4)] // inside: unchanged
        [InlineData(1, 2, 8.4375, 15, 15, 5, -6, 1, 2)] // the ground just fills the view: it stays centred
        [InlineData(0, 0, 4, 30, 15, 5, 40, 0, 15)] // narrower than the view across: centred across, clamped along
        [InlineData(0, 0, 20, 30, 6.5, -30, 40, -16.34375, 23.5)] // a closer camera sees less and pans further
        public void Drags_keep_the_camera_view_on_the_ground(float cx, float cy, float ex, float ey, float size, float x, float y, float keptX, float keptY)
        {
            using var game = HeadlessGame.Start();
            CameraMove move = SceneCamera(game);
            move.cam.OrthographicSize = size;
            Vector3 offset = move.cam.Transform.Position - move.Trans.Position;
            Assert.Equal(new Vector3(x, y, 0), move.KeepInView(new Vector3(x, y, 0))); // no ground: no limit
            move.SetViewBounds(new Bounds(new Vector3(cx, cy, 0), new Vector3(ex, ey, 0)));
            // The row's numbers are camera positions, while KeepInView takes and returns root
            // positions, so the offset comes off before the call and goes back on after it. Z must
            // pass through untouched, hence the odd 7.
            Vector3 kept = move.KeepInView(new Vector3(x - offset.X, y - offset.Y, 7));
            Assert.Equal(keptX, kept.X + offset.X, 3);
            Assert.Equal(keptY, kept.Y + offset.Y, 3);
            Assert.Equal(7, kept.Z);
        }

        [Fact]
        public void Dragging_across_the_first_world_never_pans_its_shop_out_of_view()
        {
            using var game = HeadlessGame.StartGame();
            CameraMove move = game.Scene.GetComponent<CameraViewComponent>().mainCameraRootCameraMove;
            WorldView view = game.Scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<WorldView>();
            Bounds ground = view.GetGroundBounds();
            Assert.True(ground.Extents.X > 1 && ground.Extents.Y > 1);
            // the spots at the ground's edge, with their customers, stay within reach
            Bounds shop = view.GetShopBounds();
            // The camera is limited by the shop's bounds, which must contain the ground's;
            // limiting it to the ground alone could cut off the spots at its edge.
            Assert.Equal(shop, move.viewBounds);
            const float eps = 1e-3f;
            Assert.True(shop.Min.X <= ground.Min.X + eps && shop.Min.Y <= ground.Min.Y + eps && shop.Max.X >= ground.Max.X - eps && shop.Max.Y >= ground.Max.Y - eps,
                $"shop {shop.Min}..{shop.Max}, ground {ground.Min}..{ground.Max}");

            // the pan box of the camera table lets the root go far; a closer camera may pan on the ground
            foreach (float size in new[] { 15f, 8f })
            {
                move.cam.OrthographicSize = size;
                // These points lie far off the screen, to the upper right, lower left and lower
                // right, so each drag pushes the view hard against a limit.
                foreach (Vector2 to in new[] { new Vector2(2000, 2600), new Vector2(-1300, -1300), new Vector2(2000, -1300) })
                {
                    var from = new Vector2(360, 640);
                    // The press gets a frame of its own at the starting point, so the drag has a
                    // place to measure from. The ten moves then arrive one per frame, as a real
                    // swipe would.
                    TouchInput.SetFinger(0, from, true);
                    game.Host.Step();
                    for (int i = 1; i <= 10; i++)
                    {
                        TouchInput.SetFinger(0, Vector2.Lerp(from, to, i / 10f), true);
                        game.Host.Step();
                    }
                    TouchInput.SetFinger(0, to, false);
                    // The root trails its target, so the game runs on after the release before the
                    // view is read.
                    KitWidgetTests.Run(game, 3);
                    Vector3 c = move.cam.Transform.Position;
                    // OrthographicSize is half the view's height. The covered shares are taken of
                    // the full height, hence the factor 2: a share of 0.1 at size 15 would allow 3
                    // units past the shop.
                    float hw = move.cam.HalfWidth, hh = move.cam.OrthographicSize;
                    // up and down the view may go past the shop as far as the bars cover the screen
                    float below = move.coveredBottom * 2 * hh, above = move.coveredTop * 2 * hh;
                    string seen = $"size {size}, drag to {to}: view x {c.X - hw}..{c.X + hw}, y {c.Y - hh}..{c.Y + hh}, shop {shop.Min}..{shop.Max}";
                    Assert.True(c.X - hw >= shop.Min.X - 1e-3f && c.X + hw <= shop.Max.X + 1e-3f, seen);
                    Assert.True(c.Y - hh >= shop.Min.Y - below - 1e-3f && c.Y + hh <= shop.Max.Y + above + 1e-3f, seen);
                }
            }
            Assert.NotEqual(Vector3.Zero, move.Trans.Position); // the closer camera did pan

            // the highest spot's customer, bubble and all, comes out from under the currency bar
            move.cam.OrthographicSize = 15f;
            // The highest spot is searched for over every producer of every line, so a new spot in
            // the layout is covered without changing the test.
            float top = game.Scene.GetComponent<WorldComponent>().GetFirstChild().GetComponent<ProductionLineComponent>().GetChildDict().dict.Values
                .OfType<ProductionLine>().SelectMany(l => l.GetComponent<ProducerComponent>().GetChildDict().dict.Values.OfType<Producer>())
                .Max(p => p.GetComponent<ProducerView>().templateObjTransform.Position.Y);
            Vector3 offset = move.cam.Transform.Position - move.Trans.Position;
            // Asking for a Y of 1000 brings back the highest root position allowed; the offset and
            // half the view's height turn it into the top edge of the view.
            float viewTop = move.KeepInView(new Vector3(0, 1000, 0)).Y + offset.Y + 15f;
            // At size 15 the view is 30 units high, so the top bar's share of 30 is what it hides.
            // The 1.5 units asked for below leave room for the customer and bubble.
            float uncoveredTop = viewTop - move.coveredTop * 30f;
            Assert.True(uncoveredTop >= top + 1.5f, $"the highest spot stands at y {top}; the screen shows up to {uncoveredTop} above the bars");
        }

        [Fact]
        public void Follow_mode_glides_to_the_followed_object_and_cancelling_snaps_back()
        {
            using var game = HeadlessGame.Start();
            CameraMove move = SceneCamera(game);
            var followed = new SceneObject("Customer");
            followed.Transform.Position = new Vector3(3, 4, 0);
            // Dragging is off, yet the glide below must still move the root: following does not
            // depend on CanMove.
            move.CanMove = false;
            move.BoundEntity(followed);
            move.Glide(0.1f);
            Assert.NotEqual(move.InstanceData.startPosition, move.Trans.Position);
            // Cancelling puts the root back on the start position at once, with no Glide call
            // needed.
            move.CancelBoundEntity();
            Assert.Equal(move.InstanceData.startPosition, move.Trans.Position);
            Assert.False(move.isFollow);
        }

        [Fact]
        public void Three_finger_pinches_enlarge_the_size_both_ways_and_two_fingers_do_nothing()
        {
            using var game = HeadlessGame.Start();
            var obj = new SceneObject("Pinch");
            var control = obj.AddComponent<CameraControl>();
            var fingers = new List<Finger> { F(0, 0, 0), F(1, 100, 0) };
            // The control reads its fingers through this delegate, so replacing entries in the
            // list is how the test moves them.
            control.fingers = () => fingers;
            control.OnFingerDown(fingers[0]);
            control.OnFingerMove(fingers[0]);
            // With two fingers neither the press nor the move sets a target size.
            Assert.Equal(0, control.targetOrthoSize);
            fingers.Add(F(2, 50, 50));
            // The third finger is down now, so this press records the gap between the first two
            // fingers, 100, as the one to compare with.
            control.OnFingerDown(fingers[0]);
            fingers[1] = F(1, 50, 0); // pinch in
            control.OnFingerMove(fingers[1]);
            Assert.Equal(10, control.targetOrthoSize); // 5 + 50, clamped
            // The size goes back to 5 so the second gesture can be worked out by itself. Its gap
            // of 102 is compared with the 100 at the press, not the 50 of the last move: 5 + 2 =
            // 7.
            control.orthoSize = 5;
            fingers[1] = F(1, 102, 0); // spread out
            control.OnFingerMove(fingers[1]);
            Assert.Equal(7, control.targetOrthoSize);
        }

        [Fact]
        public void Wrapped_world_canvases_pick_through_the_main_camera_and_the_shared_canvas_loads_once()
        {
            using var game = HeadlessGame.Start();
            var cams = game.Scene.AddComponent<CameraViewComponent>();
            Assert.Same(Global.Instance.mainCam, cams.mainCamera);
            Assert.Same(Global.Instance.cameraMove, cams.mainCameraRootCameraMove);

            var world = new SceneObject("W", new RectTransform()).AddComponent<Canvas>();
            world.RenderMode = RenderMode.WorldSpace;
            var screen = new SceneObject("S", new RectTransform()).AddComponent<Canvas>();
            Camera other = new SceneObject("Other").AddComponent<Camera>();
            screen.RenderMode = RenderMode.ScreenSpaceCamera;
            screen.WorldCamera = other;
            // Wrapping gives a world-space canvas the main camera, but leaves a screen-space
            // canvas with the camera it already had.
            Assert.Same(cams.mainCamera, game.Scene.AddChild<WrapCanvas, Canvas>(world).canvas.WorldCamera);
            Assert.Same(other, game.Scene.AddChild<WrapCanvas, Canvas>(screen).canvas.WorldCamera);

            var shared = game.Scene.AddComponent<CanvasViewComponent>();
            shared.Load().GetResult();
            Assert.NotNull(shared.threeDCanvasTrans);
            Assert.Null(shared.threeDCanvasTrans.Parent);
            Assert.Same(cams.mainCamera, shared.threeDCanvas.WorldCamera);
            // The instance is held here because it has no parent that would take it along:
            // removing the component must destroy it. The check waits for a frame step, so a
            // destroy deferred to the frame still counts.
            SceneObject instance = shared.threeDCanvasTrans.SceneObject;
            game.Scene.RemoveComponent<CanvasViewComponent>();
            game.Host.Step();
            Assert.False(instance.Alive());
        }

        [Fact]
        public void Guide_fingers_come_and_go_with_their_hint()
        {
            using var game = HeadlessGame.Start();
            game.Scene.AddComponent<CameraViewComponent>();
            var owner = game.Scene.AddChild<SceneObjectComponent>();
            var parent = new SceneObject("Guide", new RectTransform());
            // Repeating the cycle shows that nothing is left behind, as a leftover finger would
            // make the next child count 2.
            for (int i = 0; i < 3; i++)
            {
                var finger = owner.AddChild<BeginnerGuideFingerView>();
                finger.Load(EBeginnerGuideFingerType.UI, parent.Transform).GetResult();
                Assert.Equal(1, parent.Transform.ChildCount);
                finger.Dispose();
                game.Host.Step();
                Assert.Equal(0, parent.Transform.ChildCount);
            }

            var world = owner.AddChild<BeginnerGuideFingerView>();
            world.Load(EBeginnerGuideFingerType.UI3D, parent.Transform).GetResult();
            // A UI3D finger carries a WrapCanvas as its child entity, which is how its canvas gets
            // the main camera.
            var wrap = world.GetChild<WrapCanvas>(world.Children.Keys.First());
            Assert.Same(Global.Instance.mainCam, wrap.canvas.WorldCamera);
            // Only the owner is disposed; the finger has to go with it as its child entity.
            owner.Dispose();
            game.Host.Step();
            Assert.Equal(0, parent.Transform.ChildCount);

            var bad = game.Scene.AddChild<BeginnerGuideFingerView>();
            // 7 is no member of the enum. The exception comes out through GetResult, and its
            // parameter name is checked so that another range error cannot pass for this one.
            var ex = Assert.Throws<ArgumentOutOfRangeException>(() => bad.Load((EBeginnerGuideFingerType)7, parent.Transform).GetResult());
            Assert.Equal("eBeginnerGuideFingerType", ex.ParamName);
        }

        [Fact]
        public void Floating_texts_last_their_longest_tween_and_ghosts_the_sum()
        {
            using var game = HeadlessGame.Start();
            var obj = new SceneObject("Text");
            // With its delay the first tween ends at 1 + 0.5 = 1.5 s and the second at 0.75 s. The
            // text takes the longer, 1.5, which is 1500 in milliseconds, and the ghost adds them
            // up to 2.25.
            var a = obj.AddComponent<TweenAnimation>(); a.Duration = 1; a.Delay = 0.5f; a.AutoPlay = false;
            var b = obj.AddComponent<TweenAnimation>(); b.Duration = 0.75f; b.AutoPlay = false;
            var text = obj.AddComponent<ShowIncomeText>();
            var ghost = obj.AddComponent<SpriteGhost>();
            Assert.Equal(1.5f, text.duration);
            Assert.Equal(1500, text.GetLDuration());
            Assert.Equal(2.25f, ghost.fadeDuration);

            var tail = new SceneObject("Tail").AddComponent<SpriteGhostTail>();
            tail.spawnDuration = 1;
            tail.Tick(0.1f);
            Assert.Equal(0, tail.spawnTime); // inactive: the next ghost comes on the first active frame
            tail.isActive = true;
            tail.Tick(0.1f); // spawns (no key: nothing is fetched)
            // A spawn sets the countdown to the full spawnDuration, without taking off the 0.1 s
            // of the tick that spawned.
            Assert.Equal(1, tail.spawnTime);

            // A zero direction must give zero force; normalising a zero vector would give NaN
            // instead.
            Assert.Equal(Vector2.Zero, new SceneObject("C").AddComponent<Conveyor2D>().With(c => c.direction = Vector2.Zero).Force);
        }

        [Fact]
        public void The_level_up_fill_runs_full_once_per_level_then_to_the_new_progress()
        {
            using var game = HeadlessGame.Start();
            game.Scene.AddComponent<TimeScaleComponent>();
            var image = new SceneObject("Fill", new RectTransform()).AddComponent<Image>();
            var fill = game.Scene.AddChild<WidgetLevelUpProgressImage, Image, int, float>(image, 2, 0.5f);
            int levels = 0;
            fill.oneLevelUpAction = () => levels++;
            // From level 2 at one half the bar fills up, fills up once more for level 4, then runs
            // to a quarter. The callback comes once per full bar, so twice.
            fill.RefreshProgress(4, 0.25f);
            game.Host.Advance(3);
            Assert.Equal(2, levels);
            Assert.Equal(4, fill.currentLevel);
            Assert.Equal(0.25f, image.FillAmount, 3);
        }

        [Fact]
        public void The_currency_bar_shows_panels_by_first_time_flags_and_always_writes_values()
        {
            // The bar's event handler type is handed to the start so that ShowWindow can find it.
            using var game = HeadlessGame.Start(typeof(UICurrencyBarEventHandler));
            var ui = game.Scene.AddComponent<UIComponent>();
            Quorvane.Tests.model.ModelGame.LoadShippedTables(game.Scene).SwitchLanguage(LanguageType.En);
            game.Scene.AddComponent<GameStatsComponent>();
            var wallet = game.Scene.AddComponent<PlayerInfoComponent>();
            wallet.money = 1234567;
            wallet.gem = 12;
            // The flag is cleared before the window is shown: the panel has to follow the flag,
            // not the 1,234,567 in the wallet, whose text is written even while the panel is
            // hidden.
            game.Scene.GetComponent<GameStatsComponent>().SetBoolFalse(GameStatsType.HasGotMoney);
            ui.ShowWindow(typeof(UICurrencyBar)).GetResult();
            UICurrencyBar bar = ui.GetWindow<UICurrencyBar>();
            ESCurrencyBarViewComponent v = bar.View.ESCurrencyBar.View;
            Assert.Empty(game.Log.ErrorTexts);
            Assert.Equal("0/s",
                bar.View.ESCurrencyBar.View.ESTotalIncomePerSecondInfo.View.E_TotalIncomePerSecondTextRichText.Text);
            Assert.False(v.E_MoneyBgImage.SceneObject.ActiveSelf);
            Assert.Equal("1.23M", v.ESMoneyText.View.E_MoneyValueTextRichText.Text);
            Assert.Equal("12", v.ESGemText.View.E_GemValueTextRichText.Text);
            Assert.False(v.E_MusicalCoinBgImage.SceneObject.ActiveSelf);

            game.Scene.GetComponent<GameStatsComponent>().SetBool(GameStatsType.HasGotMoney);
            game.Scene.GetComponent<GameStatsComponent>().SetBool(GameStatsType.HasGotMusicalCoin);
            bar.Refresh();
            // Only the money panel appears. The gem panel stays hidden despite 12 gems, and the
            // musical coin panel despite its flag, since the bar is not yet under OtherRoot.
            Assert.True(v.E_MoneyBgImage.SceneObject.ActiveSelf);
            Assert.False(v.E_GemBgImage.SceneObject.ActiveSelf);
            Assert.False(v.E_MusicalCoinBgImage.SceneObject.ActiveSelf);

            // Under OtherRoot the choice turns round: the money panel hides and the musical coin
            // panel shows, with the same flags as before.
            bar.SetOtherRootAsParent();
            Assert.Same(ui.OtherRoot, bar.View.uiTransform.Parent);
            Assert.False(v.E_MoneyBgImage.SceneObject.ActiveSelf);
            Assert.True(v.E_MusicalCoinBgImage.SceneObject.ActiveSelf);
            Assert.NotNull(UIUtil.FlyTarget(v, CurrencyType.Gem).target);
            Assert.Null(UIUtil.FlyTarget(v, CurrencyType.MusicalCoin).sprite);
            Assert.False(UIUtil.FlyTarget(v, CurrencyType.None).fly);
        }

        [Fact]
        public void Reward_cells_and_fly_icons_come_from_the_pool_and_go_back_to_it()
        {
            using var game = HeadlessGame.Start();
            var ui = game.Scene.AddComponent<UIComponent>();
            var parent = new SceneObject("Cells", new RectTransform());
            var data = game.Scene.AddChild<ESRewardItemImportData>();
            data.ImagePath = "TY_Money";
            data.Value = 0;
            var cell = game.Scene.AddChild<ESRewardItem>();
            cell.Set(parent.Transform, data).GetResult();
            Assert.Equal("x0", cell.View.E_CountRichText.Text);
            Assert.NotNull(cell.View.E_IconImage.Sprite);
            // The object is held because the cell gives it up on Dispose. It is switched off, not
            // destroyed, and the next cell must take that same object instead of building another.
            SceneObject obj = cell.itemObj;
            cell.Dispose();
            Assert.False(obj.ActiveSelf);
            var again = game.Scene.AddChild<ESRewardItem>();
            again.Set(parent.Transform, data).GetResult();
            Assert.Same(obj, again.itemObj);

            var icon = game.Scene.AddChild<ESFlyObj>();
            icon.Load(new Vector3(1, 2, 0), "TY_zuanshi").GetResult();
            Assert.Equal(new Vector3(1, 2, 0), icon.obj.Transform.Position);
            // Fly icons are put under the UI's OtherRoot, so they need the UIComponent added at
            // the start of this test.
            Assert.Same(ui.OtherRoot, icon.obj.Transform.Parent);

            var feature = game.Scene.AddChild<ESSelectiveFeatureItem>();
            feature.ShowWindow(game.Scene);
            // Opened without any data, the item must come through without throwing and keep null.
            Assert.Null(feature.data);
        }

        [Fact]
        public void Money_texts_and_particle_bursts_go_back_to_the_pool_after_their_game_time()
        {
            using var game = HeadlessGame.Start(typeof(UICurrencyBarEventHandler));
            var timeScale = game.Scene.AddComponent<TimeScaleComponent>();
            Quorvane.Tests.model.ModelGame.LoadShippedTables(game.Scene);
            var at = new SceneObject("Fish");
            at.Transform.Position = new Vector3(1, 1, 0);

            UIUtil.CreatMoneyText(game.Scene, at.Transform, CurrencyType.Money, 1500);
            // The pool is searched with inactive objects included. The label sits under a node
            // named ItemPriceText, and that node is the pooled object whose state and height are
            // followed below.
            SceneObject text = game.Pools.poolRoot.SceneObject.GetComponentsInChildren<RichText>(true)
                .Select(r => r.SceneObject).First(o => o.Transform.Parent?.SceneObject.Name == "ItemPriceText").Transform.Parent.SceneObject;
            Assert.Equal("<sprite name=T_钱> +1.5K ", text.GetComponentInChildren<RichText>(true).Text);
            Assert.True(text.ActiveSelf);
            game.Host.Advance(1.0);
            timeScale.Pause();
            game.Host.Advance(2.0);
            Assert.True(text.ActiveSelf); // paused game time holds it
            timeScale.Restart();
            // Only unpaused time counts: 1.0 + 0.95 = 1.95 s leaves the text up, and 0.15 s more
            // takes it past 2 s and back to the pool.
            game.Host.Advance(0.95);
            Assert.True(text.ActiveSelf);
            Assert.InRange(text.Transform.Position.Y, 2.45f, 2.5f); // risen 1.5 units
            game.Host.Advance(0.15);
            Assert.False(text.ActiveSelf);

            var ui = game.Scene.AddComponent<UIComponent>();
            UIUtil.FlyCurrency(game.Scene, Vector3.Zero, 5, CurrencyType.Money); // no bar yet: nothing flies
            ui.ShowWindow(typeof(UICurrencyBar)).GetResult();
            var target = ui.GetWindow<UICurrencyBar>().View.ESCurrencyBar.View.E_GemFlyImageImage.Transform;
            // The task is kept rather than awaited so the test can see it open at 1.9 s and
            // completed at 2.1 s, when the burst is switched off as well.
            var show = UIUtil.ShowParticle(game.Scene, typeof(UICurrencyBar), Vector3.Zero, target, 1, 15, "TY_zuanshi", 1, 2, 3, 5);
            UIWindow window = ui.GetWindow(typeof(UICurrencyBar));
            var burst = window.UITransform.SceneObject.GetComponentInChildren<Quorvane.Engine.Media.Particles.ParticleEmitter>(true);
            Assert.NotNull(burst);
            Assert.Equal(15, burst.BurstCount);
            Assert.Same(target, burst.AttractTarget);
            game.Host.Advance(1.9);
            Assert.False(show.IsCompleted);
            game.Host.Advance(0.2);
            Assert.True(show.IsCompleted);
            Assert.False(burst.SceneObject.ActiveSelf);
            // No window of this type has been shown, so the call has nothing to attach a burst to
            // and returns a finished task instead of waiting.
            Assert.True(UIUtil.ShowParticle(game.Scene, typeof(UIKitSample), Vector3.Zero, target, 1, 1, null, 1, 2, 3, 5).IsCompleted);
        }
    }

    internal static class TestObjectExtensions
    {
        /// <summary>
        /// Hands back the object it was given, so one can be set up inside an expression. This
        /// suits classes; a struct would be changed only in the copy passed to the action.
        /// </summary>
        public static T With<T>(this T t, Action<T> set) { set(t); return t; }
    }
}
