using Quorvane.Engine.Core;

namespace Quorvane
{
    /// <summary>The only script of the launcher scene: loads the scene "Game" in its place.</summary>
    public class Launcher : Behaviour
    {
        public const string GameScene = "Game";

        protected override void Start()
        {
            LogPrinter.Info($"launcher: loading scene \"{GameScene}\"");
            SceneManager.LoadSceneAsync(GameScene);
        }
    }
}
