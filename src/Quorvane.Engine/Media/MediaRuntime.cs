using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Tweening;

namespace Quorvane.Engine.Media;

/// <summary>
/// Hooks the media layer into the frame loop. The engine calls <see cref="Install"/> each time
/// it resets its state (host start): it registers the media asset types (".skel.yaml",
/// ".timeline.yaml", ".wav"/".ogg"/".mp3"), clears what the last run left (tweens, recorded
/// sounds and pulses, colliders) and steps tweens once per frame before the behaviours' update.
/// </summary>
public static class MediaRuntime
{
    private static bool registered;

    internal static void Install()
    {
        if (!registered)
        {
            registered = true;
            Skeletal.SkeletonAnimation.RegisterAlpha();
            Interface.InterfaceTweens.Register();
        }
        Skeletal.SkeletonDataLoader.Register();
        Animation.TimelineAsset.Register();
        Audio.AudioClip.Register();
        Audio.AudioSystem.Reset();
        Physics.BoxCollider2D.Reset();
        Physics.Triggers2D.Reset();
        TweenRunner.Reset();
        Feedback.Haptics.Reset();
        FrameScheduler.BeforeUpdate += TweenRunner.Step;
        Rendering.RenderPipeline.Overlay += Particles.ParticleEmitter.DrawScreenEmitters;
    }
}
