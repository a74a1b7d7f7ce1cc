/*
 * Fills the placeholder scene with moving media (a sprite on a path, a walking skeleton, a coin
 * burst, a sound and a haptic pulse) and checks it after 45 frames. A handler on the static
 * SceneLoaded event calls Build when that scene loads, and Build returns the objects the test
 * inspects later. Their state is checked after Run but before the host is disposed, and the saved
 * picture is searched for their colours afterwards. The handler has to be in place before the host
 * is created and removed at the end.
 */
using System.Numerics;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Core;
using Quorvane.Engine.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Media.Audio;
using Quorvane.Engine.Media.Feedback;
using Quorvane.Engine.Media.Particles;
using Quorvane.Engine.Media.Skeletal;
using Quorvane.Engine.Media.Tweening;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Templates;
using StbImageSharp;

namespace Quorvane.WindowTests.Media;

[Collection(WindowCollection.Name)]
public class MediaSceneWindowTests
{
    /// <summary>
    /// Holds what Build made, because the test has no other handle on these objects once the scene
    /// callback has returned.
    /// </summary>
    private sealed class Sample
    {
        public Transform Marker;
        public SkeletonAnimation Customer;
        public ParticleEmitter Burst;
        public AudioSource Sound;
    }

    /// <summary>A sprite on a path, a customer walking across, coins flying to the top-right corner, a sound and a pulse.</summary>
    private static Sample Build()
    {
        SceneObject.Find("/Placeholder")?.SetActive(false);
        var s = new Sample();

        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(-2, -3, 0);
        marker.Transform.LocalScale = new Vector3(2, 2, 1);
        marker.AddComponent<SpriteRenderer>().Sprite = AssetStore.LoadOrThrow<Sprite>("media/sample/marker");
        // The path lasts 3 seconds. At about 16 ms a frame, 45 frames are roughly 0.7 seconds, so
        // this path, the 4-second walk and the burst are all still under way when the run ends.
        marker.Transform.TweenLocalPath(new[] { new Vector3(0, -1, 0), new Vector3(2, -3, 0), new Vector3(1, -4.5f, 0) }, 3f)
            .SetEase(Ease.InOutQuad);
        s.Marker = marker.Transform;

        var customer = AssetStore.LoadOrThrow<Template>("media/templates/Customer").Instantiate();
        customer.Transform.Position = new Vector3(-2.5f, 0, 0);
        customer.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1);
        // Five units in 4 seconds at an even pace is 1.25 units a second, so by the end of the run
        // the customer is clearly to the right of the -2.5 it started from.
        customer.Transform.TweenPosition(new Vector3(2.5f, 0, 0), 4f).SetEase(Ease.Linear);
        s.Customer = customer.Transform.Find("Root").SceneObject.GetComponent<SkeletonAnimation>();
        var fish = RegionAttachment.FromRegion(AssetStore.LoadOrThrow<SpriteSheet>("media/sample/fish_atlas").Get("fish_gold"), 0.01f);
        // The slot is looked up by name, so the string has to match the name in the skeleton data
        // exactly.
        s.Customer.Skeleton.FindSlot("闪光鱼").Attachment = fish;

        var corner = new SceneObject("Corner");
        corner.Transform.Position = new Vector3(3.3f, 6, 0);
        var burst = new SceneObject("Coins");
        burst.Transform.Position = new Vector3(0, -1, 0);
        var e = burst.AddComponent<ParticleEmitter>();
        e.SetSprite(AssetStore.LoadOrThrow<Sprite>("media/sample/coin"));
        e.BurstCount = 15;
        // Even the shortest life outlasts the run, which the IsAlive check and the search for coin
        // colours depend on.
        e.LifetimeMin = 2.5f; e.LifetimeMax = 3.5f;
        e.SpeedMin = 3; e.SpeedMax = 5;
        e.Size = 0.5f;
        e.AttractTarget = corner.Transform;
        e.SortingLayer = "Effects";
        // A fixed seed keeps the spread of the coins the same from run to run, so the colour check
        // doesn't hang on chance.
        e.Seed = 3;
        // Started last, once sprite, count, speeds and target are all set.
        e.Play();
        s.Burst = e;

        s.Sound = new SceneObject("钱音效").AddComponent<AudioSource>();
        s.Sound.Clip = AssetStore.LoadOrThrow<AudioClip>("media/sounds/money");
        s.Sound.Play();
        // The test expects exactly one recorded pulse, so another one added here would break it.
        Haptics.Emphasis(0.2f, 0.3f);
        return s;
    }

    [WindowFact]
    public void A_short_media_scene_draws_a_path_a_walking_skeleton_and_a_particle_burst()
    {
        using var temp = new TempFolder("quorvane-media-");
        string dir = temp.Path;
        string shot = Path.Combine(dir, "media.png");
        Log.ToConsole = false;
        // Stays null until the scene callback runs, so the NotNull check after Run proves that the
        // sample was built at all.
        Sample sample = null;
        // The engine-only placeholder scene: the game's own world would cover the sample.
        void OnLoaded(Scene s) { if (s.Name == "Placeholder") sample = Build(); }
        SceneManager.SceneLoaded += OnLoaded;
        Vector3 markerStart;
        try
        {
            var options = new EngineOptions { Frames = 45, ScreenshotPath = shot, DataDir = dir, WindowWidth = 360, WindowHeight = 640, StartScene = "Placeholder" };
            using var host = new WindowHost(options);
            host.Run();
            Assert.NotNull(sample);
            Assert.True(sample.Burst.IsAlive(), "the burst is still flying at the screenshot");
            Assert.Equal("walk", sample.Customer.AnimationState.GetCurrent(0).Animation.Name);
            Assert.True(sample.Customer.Transform.Position.X > -2.5f, "the customer walked");
            // Other sounds may be in the records too; one play of the money clip is enough.
            Assert.Contains(AudioSystem.Records, r => r.Action == AudioAction.Play && r.Clip == "money");
            Assert.Single(Haptics.Pulses);
            // Repeats the start position and must change together with the one in Build, as must
            // the -2.5 checked above.
            markerStart = new Vector3(-2, -3, 0);
            Assert.NotEqual(markerStart, sample.Marker.Position);
        }
        finally
        {
            // The event is static: a handler left behind would build the sample again whenever a
            // later test loads the placeholder scene.
            SceneManager.SceneLoaded -= OnLoaded;
        }

        Assert.True(File.Exists(shot));
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var colours = new HashSet<(int, int, int)>();
        int coinLike = 0, markerLike = 0;
        // Every second pixel in both directions is read, 180 * 320 = 57600 samples for this
        // window.
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                int i = (y * img.Width + x) * 4;
                var (r, g, b) = (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
                // Dividing by 8 puts close shades together: 200 and 207 both give 25. Slight
                // shading therefore can't make a nearly blank picture look colourful.
                colours.Add((r / 8, g / 8, b / 8));
                // A yellow such as (230, 190, 60) counts as a coin and a green such as (90, 200,
                // 120) as the marker. The red limits, above 200 and below 120, keep a pixel from
                // counting as both.
                if (r > 200 && g > 160 && b < 110) coinLike++;
                if (r < 120 && g > 180 && b is > 80 and < 170) markerLike++;
            }
        Assert.True(colours.Count > 6, $"screenshot looks blank ({colours.Count} colours)");
        Assert.True(coinLike > 0, "coins of the burst are drawn");
        Assert.True(markerLike > 0, "the marker on its path is drawn");
    }
}
