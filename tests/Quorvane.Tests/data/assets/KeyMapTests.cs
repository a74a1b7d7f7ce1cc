using Quorvane.Engine.Assets;

namespace Quorvane.Tests
{
    [Collection("GameStatics")]
    public class KeyMapTests
    {
        // The key map is authored as two parallel lists in the game scene; one entry added to only
        // one of them shifts every later pair. Every path must name a file of the content folder or a sprite of an atlas.
        [Fact]
        public void Every_key_of_the_game_scene_maps_to_a_content_file()
        {
            using var game = HeadlessGame.Start();
            var map = Global.Instance.resourcesReferenceContainer.childDict;
            Assert.NotEmpty(map);
            var missing = new List<string>();
            foreach (var (key, path) in map)
            {
                string full = AssetStore.FullPath(path);
                string dir = Path.GetDirectoryName(full)!;
                string stem = Path.GetFileName(full);
                bool exists = File.Exists(full) || (Directory.Exists(dir) &&
                    Directory.EnumerateFiles(dir).Any(f => Path.GetFileName(f).StartsWith(stem + ".", StringComparison.Ordinal)))
                    || AssetStore.Exists<Quorvane.Engine.Rendering.Sprite>(path);
                if (!exists) missing.Add($"{key} -> {path}");
            }
            Assert.True(missing.Count == 0, "keys whose path names no file: " + string.Join(", ", missing));
        }
    }
}
