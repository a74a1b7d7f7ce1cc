/*
 * Reads the compiled types of the assembly that holds Entity and checks which way they depend on
 * each other. One test maps each type to its source file through DeclaredTypes, takes the file's
 * first path segment as its layer, asks TypeReferences what the type uses, and compares the upward
 * uses with the exception list in both directions. The other checks that the files DeclaredTypes
 * gives lie in a known layer and that the build's list of names runs through the layers in order.
 * Both rank a folder by its index in Layers, so a new or renamed folder must be entered there.
 */
#nullable enable
using Quorvane.Engine.Core;

namespace Quorvane.Tests
{
    /// <summary>
    /// The game's folders depend one way: each may use the folders below it (docs/architecture.md).
    /// The few places where the game's own rules make a lower folder reach a higher one are
    /// listed here; any other use of a higher folder fails, and so does a listed one that is gone.
    /// </summary>
    public class LayerDirectionTests
    {
        /// <summary>From the bottom up; the build lists the game's types in this order too.</summary>
        private static readonly string[] Layers =
            { "framework", "data", "model", "presentation", "sdk", "world_view", "shop_floor", "screens", "startup" };

        // (file, higher folder it uses): why
        private static readonly Dictionary<(string File, string Uses), string> Allowed = new()
        {
            [("framework/entry/CodeLoader.cs", "data")] = "the root scene is built with the asset, pool and save components",
            [("framework/entry/Global.cs", "data")] = "the entry object holds the asset key map",
            [("framework/EventCatalogue.cs", "model")] = "events carry the model entities they are about",
            [("framework/EventCatalogue.cs", "presentation")] = "window events carry the window",
            [("framework/EventCatalogue.cs", "shop_floor")] = "customer and counter events carry the customer or the counter",
            [("framework/TimeFormat.cs", "presentation")] = "duration texts use the kit's text patterns and clock sprite",
            [("data/assets/UnitCache.cs", "shop_floor")] = "the unit cache stores the shop floor's unit components",
            [("data/config/ConfigTablesComponent.cs", "presentation")] = "the loaded texts feed the localisation lookup",
            [("data/config/DocAdBool.cs", "model")] = "an advertisement-priced unlock is free while rewarded advertisements are off",
            [("data/save/SaveIOComponent.cs", "model")] = "saving records the last login time on the player's role",
            [("model/ads/AdInterstitial.cs", "sdk")] = "the no-thanks counter shows an interstitial through the adapter",
            [("model/bonus/FlyingObject.cs", "shop_floor")] = "the automatic-collection gift empties the first cashier counter into the wallet",
            [("model/bonus/FlyingObject.cs", "world_view")] = "the gift component shows the gift's flying icon",
            [("model/producer/Item.cs", "world_view")] = "replacing a producer's item restarts its view",
            [("model/world/ProductionLineComponent.cs", "presentation")] = "a first catch of a fish lights the catalogue button's red dot",
            [("model/world/ProductionLineComponent.cs", "screens")] = "a first catch of a fish lights the catalogue button's red dot",
            [("model/world/World.cs", "shop_floor")] = "a world builds its cashier counters, customers and pond",
            [("presentation/services/GuideFingerAndTweens.cs", "screens")] = "the guide finger stays over the main screen and currency bar",
            [("presentation/services/UIUtil.cs", "screens")] = "flying rewards start over the main screen unless told otherwise",
            [("presentation/widgets/CloseAndTipButtons.cs", "screens")] = "the timed tip buttons open their guide windows",
            [("presentation/widgets/NavigationButtons.cs", "screens")] = "the piggy bank button opens its window",
            [("presentation/widgets/NavigationButtons.cs", "shop_floor")] = "the sale button plays the counter's money sound",
            [("presentation/widgets/NavigationButtons.cs", "world_view")] = "the world buttons hide one world view and show the other",
            [("presentation/widgets/UpgradeWidgets.cs", "screens")] = "the upgrade widgets open the upgrade and offer windows",
            [("presentation/widgets/UpgradeWidgets.cs", "sdk")] = "the building timer's skip plays a rewarded advertisement",
            [("presentation/widgets/UpgradeWidgets.cs", "world_view")] = "the level-up widget plays the world's upgrade sound",
            [("sdk/adapter/AdGameLinks.cs", "screens")] = "the adapter shows its tip and not-ready windows and waits for the main screen",
            [("shop_floor/customers/CustomerFishing.cs", "screens")] = "a rare fish opens its popup and flies to the main screen",
            [("shop_floor/fishing/ManualFishingView.cs", "screens")] = "the pond's catch flies to the main screen",
            [("world_view/flying/FlyingObjectView.cs", "screens")] = "a tapped gift opens its window",
            [("world_view/producer/ProducerViewEventHandlers.cs", "screens")] = "a producer's reset and new item refresh or open their windows",
            [("world_view/upgrade/ProducerUpgradePanel.cs", "screens")] = "the upgrade panel opens the reset window",
            [("world_view/world/WorldEventHandlers.cs", "screens")] = "a world reset shows the loading window and the main screen again",
            [("world_view/world/WorldPanels.cs", "screens")] = "the world reset panel opens the upgrade window",
            [("world_view/world/WorldPanels.cs", "shop_floor")] = "the first line's unlock starts the customers",
            [("world_view/world/WorldView.cs", "shop_floor")] = "the world view builds the counter, customer and pond views",
        };

        /// <summary>
        /// Climbs from a nested type, such as the closure class of a lambda, to the nearest
        /// enclosing type that has a recorded file. It stops at the outermost type even when that
        /// has none, so a caller must still expect a null file for the result.
        /// </summary>
        private static Type Declared(Type t)
        {
            while (DeclaredTypes.FileOf(t) == null && t.DeclaringType != null) t = t.DeclaringType;
            return t;
        }

        /// <summary>
        /// Null for a type of another assembly and for one without a recorded file. The folder test
        /// skips both, so using a library type is not counted as a dependency.
        /// </summary>
        private static string? FileOf(Type t) => t.Assembly == typeof(Entity).Assembly ? DeclaredTypes.FileOf(Declared(t)) : null;

        /// <summary>
        /// "data/save/SaveIOComponent.cs" gives "data"; this relies on paths relative to the game's
        /// source folder, with forward slashes.
        /// </summary>
        private static string Folder(string file) => file.Split('/')[0];

        [Fact]
        public void Each_folder_uses_only_the_folders_below_it_but_where_listed()
        {
            // Sorted keys and names keep the failure message in the same order from run to run,
            // whatever order reflection and the hash sets give.
            var found = new SortedDictionary<(string File, string Uses), SortedSet<string>>();
            foreach (Type t in typeof(Entity).Assembly.GetTypes())
            {
                string? file = FileOf(t);
                if (file == null) continue;
                // A folder missing from Layers ranks -1, below all the others, so each known layer
                // it uses would be reported as higher.
                int from = Array.IndexOf(Layers, Folder(file));
                foreach (Type used in TypeReferences.Of(t))
                {
                    string? target = FileOf(used);
                    // Equal ranks pass, since a folder may use itself. From "data" (1), a use of
                    // "framework" (0) is skipped and a use of "shop_floor" (6) is recorded.
                    if (target == null || Array.IndexOf(Layers, Folder(target)) <= from) continue;
                    var key = (file, Folder(target));
                    // The types of one file share a key per higher folder, so one entry in Allowed
                    // covers the whole file's use of that folder, however many types are involved.
                    if (!found.TryGetValue(key, out var names)) found[key] = names = new SortedSet<string>();
                    names.Add($"{Declared(t).Name} uses {Declared(used).Name}");
                }
            }
            var added = found.Where(kv => !Allowed.ContainsKey(kv.Key))
                .Select(kv => $"{kv.Key.File} uses {kv.Key.Uses}: {string.Join(", ", kv.Value)}").ToList();
            var gone = Allowed.Keys.Where(k => !found.ContainsKey(k)).Select(k => $"{k.File} no longer uses {k.Uses}").ToList();
            // New uses are asserted first; stale entries are reported only once no unlisted use is
            // left.
            Assert.True(added.Count == 0, "a lower folder uses a higher one (move the code up, or publish an event):\n" + string.Join("\n", added));
            Assert.True(gone.Count == 0, "listed uses that are gone (take them off the list and docs/architecture.md):\n" + string.Join("\n", gone));
        }

        [Fact]
        public void Every_game_file_lies_in_a_layer_and_the_build_lists_the_layers_in_order()
        {
            var names = DeclaredTypes.Of(typeof(Entity).Assembly)!;
            // Keeps the order of the build's list, which the loop below depends on. Names that
            // GetType cannot find are dropped.
            var ranks = names.Select(n => typeof(Entity).Assembly.GetType(n)).Where(t => t != null)
                .Select(t => (type: t!.FullName, file: DeclaredTypes.FileOf(t)!))
                .Select(x => (x.type, x.file, rank: Array.IndexOf(Layers, Folder(x.file)))).ToList();
            // Checked before the order, because a file in an unknown folder ranks -1 and would
            // otherwise show up as a misleading order failure.
            Assert.Empty(ranks.Where(x => x.rank < 0).Select(x => x.file).Distinct());
            // Comparing neighbours is enough to prove the whole list is in order: ranks 0, 0, 1, 3
            // pass, while 0, 2, 1 fails at the last pair. The order of files within one layer is
            // free.
            for (int i = 1; i < ranks.Count; i++)
                Assert.True(ranks[i - 1].rank <= ranks[i].rank, $"{ranks[i].file} is listed before {ranks[i - 1].file}");
        }
    }
}
