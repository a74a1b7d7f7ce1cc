/*
 * Boots the headless game through its start scene and checks what comes up: the singletons and
 * root components with their order, the settings the scene file carries, the exception hook, the
 * frame loop and the close with its save. Part of this happens before a test holds the game, so
 * probe classes record it in static fields that the tests reset before starting. Other tests read
 * the singletons directly, or reach private state by reflection. Since the singletons are shared
 * by the whole process, each test that starts a game disposes it at the end.
 */
using System.Reflection;
using System.Reflection.Emit;
using Quorvane.Engine.Core;
using Quorvane.Engine.Tasks;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class EntryTests
    {
        /// <summary>
        /// Static, because the event system creates the probe and the test has no reference to it.
        /// Published counts up across starts, so the test sets it to zero first.
        /// </summary>
        public class StartupRecord
        {
            public static int Published;
            public static List<Type> ComponentsAtPublish = new();
            public static bool GlobalSetAtPublish;
        }

        [Event]
        public class CodeLoadCompleteProbe : AEvent<CodeLoadCompleteEvent>
        {
            protected override GameTask Run(EntityScene scene, CodeLoadCompleteEvent a)
            {
                StartupRecord.Published++;
                // Keys is a live view of the map. ToList freezes it, so components added after the
                // event cannot slip into the record.
                StartupRecord.ComponentsAtPublish = scene.Components.Keys.ToList();
                StartupRecord.GlobalSetAtPublish = Global.Instance.Alive();
                return GameTask.CompletedTask;
            }
        }

        public class FrameProbe : Singleton<FrameProbe>, ISingletonUpdate, ISingletonLateUpdate
        {
            public static List<string> Calls = new();
            public void Update() => Calls.Add("update");
            public void LateUpdate() => Calls.Add("late");
            /// <summary>
            /// Notes whether Root still exists when this singleton goes, which reveals the order of
            /// closing.
            /// </summary>
            public override void Dispose() => Calls.Add($"dispose, root alive {Root.Instance != null}");
        }

        /// <summary>
        /// The order matters: the test compares this array with the component keys as a sequence.
        /// </summary>
        private static readonly Type[] RootComponents =
            { typeof(GlobalComponent), typeof(ResourcesComponent), typeof(ObjectWait), typeof(SceneObjectPoolContainer), typeof(SaveIOComponent) };

        private static List<Type> SingletonsInCreationOrder()
        {
            // The field is private and found by name, so renaming it or changing its type breaks
            // this helper. A stack enumerates from the newest entry, so Reverse gives the order of
            // creation.
            var stack = (Stack<ISingleton>)typeof(Game).GetField("Singletons", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
            return stack.Reverse().Select(s => s.GetType()).ToList();
        }

        [Fact]
        public void Launcher_loads_Game_whose_entry_object_starts_the_framework_and_the_root_scene()
        {
            StartupRecord.Published = 0;
            using var game = HeadlessGame.Start(typeof(CodeLoadCompleteProbe));

            // Root is created last and singletons close in reverse, so of these seven it goes
            // first, while the six it may need still live.
            Assert.Equal(new[] { typeof(TimeInfo), typeof(ObjectPool), typeof(IdGenerator), typeof(EntityEventSystem), typeof(TimerComponent), typeof(CodeLoader), typeof(Root) },
                SingletonsInCreationOrder());
            Assert.Equal("RootScene", game.Scene.SceneName);
            Assert.Equal(RootComponents, game.Scene.Components.Keys);

            // the start-up event came while the entry object was awaking, with all five components there
            Assert.Equal(1, StartupRecord.Published);
            Assert.True(StartupRecord.GlobalSetAtPublish);
            Assert.Equal(RootComponents, StartupRecord.ComponentsAtPublish);

            var global = Global.Instance;
            Assert.Same(global, GlobalComponent.Instance.Global);
            Assert.Equal("Global", GlobalComponent.Instance.Trans.Name);
            Assert.Same(global.resourcesReferenceContainer, game.Resources.referenceContainer);
            Assert.Equal("KeepAlive", global.SceneObject.Scene.Name);
            Assert.Same(global.Transform, global.SelfTransform);
        }

        [Fact]
        public void The_scene_file_authors_the_entry_settings()
        {
            using var game = HeadlessGame.Start();
            var g = Global.Instance;
            Assert.Equal("QV", g.GameShortenedName);
            Assert.Equal(LanguageType.En, g.languageType);
            // The reference in the scene has to point at the component on the same object as the
            // entry component.
            Assert.Same(g.GetComponent<DeviceControl>(), g.deviceControl);
            Assert.True(g.mainCam.IsMain);
            Assert.Equal("UI Camera", g.uiCam.Name);
            // Names are compared in field order, so two roots swapped in the scene file would be
            // noticed.
            Assert.Equal(new[] { "Under", "Normal", "Fixed", "PopUp", "Other" },
                new[] { g.uiUnderRoot, g.uiNormalRoot, g.uiFixedRoot, g.uiPopupRoot, g.uiOtherRoot }.Select(t => t.Name));
            Assert.All(new[] { g.uiUnderRoot, g.uiNormalRoot, g.uiFixedRoot, g.uiPopupRoot, g.uiOtherRoot }, t =>
            {
                Assert.Equal("UI", t.SceneObject.LayerName);
                Assert.IsType<Quorvane.Engine.UI.RectTransform>(t);
            });
            Assert.Same(g.eventSystem, GlobalComponent.Instance.EventSystem);
            Assert.Same(g.eventSystem, Quorvane.Engine.UI.EventSystem.Current);
            Assert.Equal("templates/placeholder/Bubble", g.resourcesReferenceContainer.Get("Placeholder_Bubble"));
        }

        [Fact]
        public void The_exception_hook_is_installed_before_the_first_singleton()
        {
            var saved = GameTask.ExceptionHandler;
            // Emptied first, so a handler found afterwards must come from this start. The field is
            // static and is restored in the finally block.
            GameTask.ExceptionHandler = null;
            try
            {
                // Prepare stops short of loading the start scene, which leaves room to add a
                // singleton before the entry object awakes.
                using var game = HeadlessGame.Prepare("Game");
                // a TimeInfo already there makes the entry object's first singleton fail
                Game.AddSingleton<TimeInfo>();
                game.Host.LoadStartScene();

                Assert.NotNull(GameTask.ExceptionHandler);
                // A delegate can hold several handlers, so the whole invocation list is searched
                // for the log printer's.
                Assert.Contains(GameTask.ExceptionHandler.GetInvocationList(), d => d.Method.Name == nameof(LogPrinter.Error) && d.Method.DeclaringType == typeof(LogPrinter));
                // ObjectPool follows TimeInfo in the start order. Its absence proves that the
                // start broke off at the first singleton, so the hook was set before that point.
                Assert.Null(ObjectPool.Instance);
            }
            finally
            {
                GameTask.ExceptionHandler = saved;
            }
        }

        [Fact]
        public void Frames_run_the_game_loop_and_quitting_closes_it_in_reverse_order_and_saves()
        {
            FrameProbe.Calls.Clear();
            using var game = HeadlessGame.Start();
            // Added after the start, so it lies on top of the singleton stack and is the first to
            // be disposed.
            Game.AddSingleton<FrameProbe>();
            // Root needs something to write at close: a slot has to be created and handed to
            // SaveIOComponent.
            var slots = game.Scene.AddComponent<SaveComponent>();
            slots.CreateSave(1);
            SaveIOComponent.Instance.SaveComponent = slots;
            // Asked for now, while the root components still exist; after the close just the file
            // itself is checked.
            string file = SaveIOComponent.Instance.GetSaveFilePath(1);

            game.Host.Step();
            Assert.Equal(new[] { "update", "late" }, FrameProbe.Calls);

            game.Close();
            // the last singleton goes first, while Root still lives; Root saves as it goes
            Assert.Equal("dispose, root alive True", FrameProbe.Calls[^1]);
            Assert.Null(Root.Instance);
            Assert.Null(CodeLoader.Instance);
            Assert.Null(TimeInfo.Instance);
            Assert.True(File.Exists(file), "the save file is written at quit");
            // The save has to land in this test's own data folder.
            Assert.StartsWith(game.DataDir, file);
        }

        [Fact]
        public void The_device_relay_forwards_focus_and_pause_and_keeps_the_screen_awake()
        {
            using var game = HeadlessGame.Start();
            var relay = Global.Instance.deviceControl;
            var seen = new List<string>();
            Application.NotifyFocus(false); // no subscriber: nothing happens
            relay.FocusChanged += f => seen.Add($"focus {f}");
            relay.PauseChanged += p => seen.Add($"pause {p}");
            Application.NotifyFocus(true);
            Application.NotifyPause(true);
            Application.NotifyFocus(false);
            Assert.Equal(new[] { "focus True", "pause True", "focus False" }, seen);
            Assert.True(Application.KeepScreenOn);
        }

        [Fact]
        public void An_empty_short_name_logs_the_error_on_every_read_and_yields_empty_text()
        {
            using var game = HeadlessGame.Start();
            // Writes the field behind the property. The getter checks it at each read and does not
            // remember having complained, so two reads give two log entries.
            Global.Instance.gameShortenedName = "";
            Assert.Equal("", Global.Instance.GameShortenedName);
            Assert.Equal("", Global.Instance.GameShortenedName);
            Assert.Equal(2, game.Log.ErrorTexts.Count(t => t == "游戏缩写名没有配置，Quorvane.Global配置正式缩写名"));
        }

        [Fact]
        public void A_second_entry_object_stays_inert()
        {
            using var game = HeadlessGame.Start();
            var first = Global.Instance;
            var copy = new SceneObject("Global copy").AddComponent<Global>();
            // One frame gives the copy time to go through its start and update as well.
            game.Host.Step();
            Assert.Same(first, Global.Instance);
            // The first entry object points SelfTransform at its own transform, so null here means
            // the copy left its setup early. The count of seven below confirms that no singleton
            // was added for it.
            Assert.Null(copy.SelfTransform);
            Assert.Equal(7, SingletonsInCreationOrder().Count);
        }

        [Fact]
        public void Two_classes_of_one_full_name_keep_the_later()
        {
            // One assembly cannot hold two types of the same full name, so each call builds its
            // own in memory.
            Type Make(string asmName)
            {
                var asm = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(asmName), AssemblyBuilderAccess.Run);
                var tb = asm.DefineDynamicModule(asmName).DefineType("Quorvane.Tests.Duplicated", TypeAttributes.Public | TypeAttributes.Class);
                return tb.CreateType();
            }
            Type a = Make("First"), b = Make("Second");
            // The position in the array decides: Second comes after First, so its class replaces
            // the earlier entry instead of raising a duplicate key error.
            var map = CodeLoader.GetAssemblyTypes(new[] { typeof(Global).Assembly, a.Assembly, b.Assembly });
            Assert.Same(b, map["Quorvane.Tests.Duplicated"]);
            Assert.Same(typeof(Global), map["Quorvane.Global"]);
        }
    }
}
