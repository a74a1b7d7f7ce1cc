using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Media.Particles;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Media.Interface;

/// <summary>
/// Draws the <see cref="ParticleEmitter"/> of its object inside an interface canvas, in the
/// canvas's drawing order (over the window beneath it). The emitter simulates in the canvas's
/// world space: screen pixels on an overlay canvas (its speeds count 100 pixels a unit), world
/// units on a world-space canvas. Sizes are in canvas units.
/// </summary>
public sealed class UIParticleEmitter : Graphic
{
    public ParticleEmitter? Emitter { get; private set; }

    protected override void Awake()
    {
        RaycastTarget = false;
        Emitter = GetComponent<ParticleEmitter>() ?? SceneObject.AddComponent<ParticleEmitter>();
        Emitter.DrawnByInterface = true;
        var canvas = Canvas;
        Emitter.Space = canvas != null && canvas.IsScreenSpace ? ParticleSpace.Screen : ParticleSpace.World;
    }

    protected internal override void Draw(in UIDrawContext ctx)
    {
        if (Emitter == null || Emitter.ParticleCount == 0) return;
        var c = EffectiveColor(ctx);
        float half = Emitter.Size / 2;
        foreach (var p in Emitter.Particles)
        {
            var rot = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f);
            Vector2 Corner(float x, float y, in UIDrawContext k)
            {
                var v = Vector2.Transform(new Vector2(x, y), rot);
                return k.ToScreen(p.Position + new Vector3(v, 0));
            }
            var color = Emitter.Color * c;
            var bl = Corner(-half, -half, ctx); var br = Corner(half, -half, ctx);
            var tr = Corner(half, half, ctx); var tl = Corner(-half, half, ctx);
            if (p.Sprite != null) ctx.Graphics.DrawQuad(p.Sprite.Texture, p.Sprite.Rect, bl, br, tr, tl, color);
            else ctx.Graphics.DrawQuad(null, default, bl, br, tr, tl, color);
        }
    }
}
