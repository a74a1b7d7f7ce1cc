using System.Numerics;
using System.Reflection;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Templates;

namespace Quorvane
{
    /// <summary>
    /// Once the first screen is up, compiles on a background thread what play meets only later
    /// and the precompiled images do not hold (see <see cref="CompileAhead"/>), so that no frame
    /// of play stops to compile it: the game's generic code over its own value types, and the
    /// library code a few late paths run over them, by using it once on data of its own.
    /// </summary>
    public static class PlayWarmUp
    {
        public static IReadOnlyList<Assembly> Assemblies => new[] { GameAssembly.Assembly, typeof(CompileAhead).Assembly };

        public static void AfterFirstScreen() => Application.FirstScreenShown += Start;

        private static void Start() => CompileAhead.StartOnce(Assemblies, Extras);

        /// <summary>The library paths over value types, each used once on data of its own (touching nothing of the game).</summary>
        public static readonly Action[] Extras = { FlyingPath, GuideFingerOrder, EnumTexts, YamlText.WarmAnchors };

        // a flying gift's path: its points listed, handed to a path tween and walked on the curve
        private static void FlyingPath()
        {
            var points = new List<Vector3>(3) { Vector3.Zero, Vector3.UnitX };
            points[1] = points[0] + Vector3.UnitY;
            IReadOnlyList<Vector3> given = points;
            Vector3[] waypoints = given.ToArray();
            var walked = new List<Vector3> { Vector3.UnitZ };
            walked.AddRange(waypoints);
            new CatmullRomPath(walked, 10).Evaluate(0.5f);
        }

        // the guide fingers, put in order with their anchors and ranks
        private static void GuideFingerOrder()
        {
            object a = new();
            var fingers = new List<(object, object, int)> { (a, a, 1), (a, a, 0), (a, a, 2) };
            fingers.Sort((x, y) => y.Item3.CompareTo(x.Item3));
        }

        // every enumeration of the game written into a text, as the log and the analytics notes do
        private static void EnumTexts()
        {
            MethodInfo text = typeof(PlayWarmUp).GetMethod(nameof(EnumText), BindingFlags.NonPublic | BindingFlags.Static)!;
            foreach (Assembly assembly in Assemblies)
                foreach (Type type in assembly.GetTypes())
                    if (type.IsEnum && !type.ContainsGenericParameters) text.MakeGenericMethod(type).Invoke(null, null);
        }

        private static string EnumText<T>() where T : struct, Enum => $"{default(T)}";
    }
}
