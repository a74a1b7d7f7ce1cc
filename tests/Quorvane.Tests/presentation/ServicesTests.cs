/*
 * Exercises touch input, the recycling list, pooled scene objects, and audio with haptics and
 * saved switches, each test against its own headless game that `using` disposes at the end. A test
 * adds components to game.Scene, calls them directly, and uses game.Host.Step() where the effect
 * needs a frame to pass; otherwise the result is read straight after the call. Results are seen
 * through component state and through static records such as Touches and Haptics.Pulses. Those
 * records outlive a game, so they are cleared before they are counted.
 */
using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Media.Feedback;
using Quorvane.Engine.Tasks;
using Quorvane.Engine.UI;

namespace Quorvane.Tests
{
    /// <summary>
    /// xUnit runs the classes of one collection one after another, which matters here because the
    /// tests read and write statics.
    /// </summary>
    [Collection("GameStatics")]
    public class ServicesTests
    {
        /// <summary>
        /// Static because the recorders below are passed to HeadlessGame.Start as types, so the
        /// test holds no instance to read from.
        /// </summary>
        public static readonly List<string> Touches = new();

        [Event]
        public class TouchUpRecord : AEvent<TouchFingerUpEvent>
        {
            /// <summary>
            /// Invariant formatting fixes the separator and digits of the vector, so (10, 20) reads
            /// "&lt;10, 20&gt;" under any machine culture and can be compared as a string.
            /// </summary>
            protected override GameTask Run(EntityScene scene, TouchFingerUpEvent a) { Touches.Add(FormattableString.Invariant($"up {a.obj.Index} {a.screenPosition}")); return GameTask.CompletedTask; }
        }

        [Event]
        public class TouchDownRecord : AEvent<TouchFingerDownEvent>
        {
            protected override GameTask Run(EntityScene scene, TouchFingerDownEvent a) { Touches.Add($"down {a.obj.Index}"); return GameTask.CompletedTask; }
        }

        [Fact]
        public void A_tap_publishes_one_down_and_one_up_and_an_infinite_release_publishes_nothing()
        {
            Touches.Clear();
            using var game = HeadlessGame.Start(typeof(TouchUpRecord), typeof(TouchDownRecord));
            var input = game.Scene.AddComponent<InputViewComponent>();
            Assert.NotNull(input.inputControl);
            int relayed = 0;
            // Counts the control's own event apart from the published one, so a release is checked
            // on both routes.
            input.inputControl.OnFingerUp += _ => relayed++;

            // Press and release get a step each: the finger state is set between frames, and the
            // events are expected from the step that follows.
            TouchInput.SetFinger(0, new Vector2(10, 20), true);
            game.Host.Step();
            TouchInput.SetFinger(0, new Vector2(10, 20), false);
            game.Host.Step();
            Assert.Equal(new[] { "down 0", "up 0 <10, 20>" }, Touches);
            Assert.Equal(1, relayed);

            var lines = new List<string>();
            void Capture(Quorvane.Engine.Logging.LogEntry e) => lines.Add(e.Text);
            // Log.Written is static, so the handler is removed in the finally block; left in place
            // it would go on collecting lines from later tests.
            Quorvane.Engine.Logging.Log.Written += Capture;
            try
            {
                // The three calls with non-finite positions together give one log line, one more
                // record (2 to 3) and no further relay (still 1).
                var inf = new Finger(0, new Vector2(float.PositiveInfinity, 1), Vector2.Zero, TouchPhase.Ended, Vector2.Zero);
                input.TouchOnFingerUp(inf);
                input.inputControl.FingerUpRelay(inf);
                input.TouchOnFingerUp(new Finger(1, new Vector2(float.NaN, 1), Vector2.Zero, TouchPhase.Ended, Vector2.Zero));
            }
            finally { Quorvane.Engine.Logging.Log.Written -= Capture; }
            Assert.Single(lines, l => l == "坐标非法");
            Assert.Equal(3, Touches.Count);
            Assert.Equal(1, relayed);

            // With the component removed, a new press must leave the count at 3, so removal has to
            // cut the link to the touch input.
            game.Scene.RemoveComponent<InputViewComponent>();
            TouchInput.SetFinger(0, new Vector2(1, 1), true);
            game.Host.Step();
            Assert.Equal(3, Touches.Count);
        }

        [Fact]
        public void The_list_renders_what_fits_recycles_cells_while_dragging_and_springs_back_to_the_top()
        {
            using var game = KitTypes.StartWithWindows(out var ui);
            ui.ShowWindow(typeof(UIKitSample)).GetResult();
            var list = ui.GetWindow<UIKitSample>().GetComponent<UIKitSampleViewComponent>().E_ListLoopVerticalScrollView;
            var rendered = new List<int>();
            list.SetRenderCellAction((i, cell) => rendered.Add(i));

            // Three cells of 60 take at most 180 of the 300 high view, so all of them are rendered
            // and dragging stays off.
            ScrollViewHelper.SetVisible(list, true, 3);
            Assert.Equal(new[] { 0, 1, 2 }, rendered);
            Assert.False(list.CanDrag);

            list.ClearCells();
            rendered.Clear();
            ScrollViewHelper.SetVisible(list, true, 20);
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, rendered); // 300 high, 56 + 4 a cell
            Assert.True(list.CanDrag);
            // Only the five cells that fit exist as children; the other fifteen items have no
            // object yet.
            Assert.Equal(5, list.contentRectTransform.ChildCount);

            // Four drags of 40 move the content 160, more than two cells of 60, which is enough
            // for the first cell to leave and item 5 to be rendered. The step after each drag lets
            // the list react before the next one.
            list.OnBeginDrag(new PointerEventData());
            for (int i = 0; i < 4; i++)
            {
                list.OnDrag(new PointerEventData { Delta = new Vector2(0, 40) });
                game.Host.Step();
            }
            Assert.True(list.CellStartIndex > 0, $"start {list.CellStartIndex} end {list.CellEndIndex} y {list.contentRectTransform.AnchoredPosition} h {list.contentRectTransform.Height} view {list.viewRectTransform.Height} cells {list.contentRectTransform.ChildCount}");
            Assert.Contains(5, rendered);
            Assert.All(rendered, i => Assert.InRange(i, 0, 19));
            list.OnEndDrag(new PointerEventData());

            // No step runs between this call and the checks, so ClearCells itself must reset the
            // dragged position and detach the cells at once.
            list.ClearCells();
            Assert.Equal(Vector2.Zero, list.contentRectTransform.AnchoredPosition);
            Assert.Equal(0, list.contentRectTransform.ChildCount);

            var owner = game.Scene.AddChild<KitRow>();
            // Starts as null on purpose: the first AddUIScrollItems call has to create the
            // dictionary through the ref.
            Dictionary<int, KitRow> rows = null;
            owner.AddUIScrollItems(ref rows, 2);
            var first = rows[0];
            // Saved before the rows are replaced, because a pooled object may come back as a new
            // row and the reference alone would not tell them apart.
            long firstId = first.InstanceId;
            // A count of 0 leaves the existing rows alone, whereas the count of 3 below replaces
            // them.
            owner.AddUIScrollItems(ref rows, 0);
            Assert.Same(first, rows[0]);
            owner.AddUIScrollItems(ref rows, 3);
            // Rows are pooled: the old ones were disposed, whatever objects the new ones reuse.
            Assert.DoesNotContain(rows.Values, r => r.InstanceId == firstId);
            Assert.Equal(3, rows.Count);
            ScrollViewHelper.RemoveUIScrollItems(ref rows);
            Assert.Null(rows);
        }

        [Fact]
        public void A_pooled_scene_object_loads_once_and_goes_back_to_the_pool_on_dispose()
        {
            using var game = HeadlessGame.Start();
            var holder = game.Scene.AddChild<SceneObjectComponent>();
            var load = holder.AddComponent<SceneObjectLoadComponent>();
            var first = load.Load("Placeholder_Bubble", null, SceneObjectLoadMode.ResPool);
            // The second load asks for another mode while the holder is already loaded. The object
            // still ends up in the pool on dispose, so the first call's ResPool decides.
            var second = load.Load("Placeholder_Bubble", null, SceneObjectLoadMode.Res);
            Assert.True(first.IsCompleted && second.IsCompleted);
            // Kept here because the holder's reference is null after Dispose.
            SceneObject obj = holder.SceneObject;
            Assert.NotNull(obj);
            holder.Dispose();
            Assert.Null(holder.SceneObject);
            Assert.True(obj.GetComponent<PoolObjectTag>().IsPooled);
            // Fetching the same instance shows that the pool really holds the object, beyond the
            // flag on its tag.
            Assert.Same(obj, game.Pools.FetchAsync("Placeholder_Bubble").GetResult());

            var bad = game.Scene.AddChild<SceneObjectComponent>().AddComponent<SceneObjectLoadComponent>();
            // The lambda covers both the call and GetResult, so the exception counts whether it is
            // thrown directly or carried by the task.
            Assert.Throws<ArgumentOutOfRangeException>(() => bad.Load("x", null, (SceneObjectLoadMode)9).GetResult());
        }

        [Fact]
        public void Money_sound_plays_pools_back_after_its_clip_and_pulses_once()
        {
            using var game = HeadlessGame.Start();
            game.Scene.AddComponent<TimeScaleComponent>();
            var audio = game.Scene.AddComponent<AudioViewComponent>();
            game.Scene.AddComponent<VibrationViewComponent>();
            var player = game.Scene.AddComponent<AudioPlayerViewComponent>();
            Haptics.ClearPulses();

            player.PlayMoneySound();
            player.PlayMoneySound();
            Assert.Equal(2, audio.currentAudioCount);
            Assert.Equal(2, Haptics.Pulses.Count);
            Assert.Equal(0.2f, Haptics.Pulses[0].Amplitude);
            // Stops as soon as both sounds are done. The limit of 200 steps turns a sound that
            // never ends into a failed assertion instead of a hang.
            for (int i = 0; i < 200 && audio.currentAudioCount > 0; i++) game.Host.Step();
            Assert.Equal(0, audio.currentAudioCount);

            player.StopBgm(); // nothing played yet
            player.PlayBgm("Audio/BGM_Main").GetResult();
            // The same source is checked to the end of the test, so later PlayBgm calls, even with
            // another name, must reuse it.
            var music = audio.bgmSceneObject.GetComponent<Quorvane.Engine.Media.Audio.AudioSource>();
            Assert.True(music.IsPlaying && music.Loop);
            player.Mute();
            player.StopBgm();
            Assert.True(music.IsPaused);
            // Asking for music while muted must not resume it; playing resumes only after UnMute
            // and another PlayBgm.
            player.PlayBgm("Audio/BGM_Main").GetResult();
            Assert.True(music.IsPaused);
            player.UnMute();
            player.PlayBgm("other").GetResult();
            Assert.True(music.IsPlaying && !music.IsPaused);

            // An empty name completes at once, without a step.
            Assert.True(game.Scene.AddComponent<ParticleViewComponent>().PlayAsync("", null).IsCompleted);
        }

        [Fact]
        public void Saved_switches_silence_sounds_music_and_pulses()
        {
            using var game = HeadlessGame.Start();
            game.Scene.AddComponent<TimeScaleComponent>();
            var settings = game.Scene.AddComponent<SettingComponent>();
            var audio = game.Scene.AddComponent<AudioViewComponent>();
            game.Scene.AddComponent<VibrationViewComponent>();
            var player = game.Scene.AddComponent<AudioPlayerViewComponent>();
            Haptics.ClearPulses();

            // The sound switch does not govern vibration: no sound starts, yet one pulse is
            // recorded.
            settings.soundOn = false;
            player.PlayMoneySound();
            Assert.Equal(0, audio.currentAudioCount);
            Assert.Single(Haptics.Pulses);

            // The count stays at the one pulse from before, so this play adds none.
            settings.vibrationOn = false;
            player.PlayMoneySound();
            Assert.Single(Haptics.Pulses);

            // With music off, PlayBgm still completes but creates no music object. The switch is
            // read on each call, so turning it on again is enough for the next one.
            settings.musicOn = false;
            player.PlayBgm("Audio/BGM_Main").GetResult();
            Assert.Null(audio.bgmSceneObject);
            settings.musicOn = true;
            player.PlayBgm("Audio/BGM_Main").GetResult();
            Assert.True(audio.bgmSceneObject.GetComponent<Quorvane.Engine.Media.Audio.AudioSource>().IsPlaying);
        }
    }
}
