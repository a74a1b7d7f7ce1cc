using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane
{
    /// <summary>A development aid: outlines a rectangle in red when asked to draw its overlay.</summary>
    public class MathDebugger : Behaviour
    {
        public Rectangle rectangle;
        public bool show;

        /// <summary>Draws the outline BL→FL→FR→BR→BL through the given line drawer when <see cref="show"/> is set.</summary>
        public void DrawGizmos(Action<Vector3, Vector3, Color> drawLine)
        {
            if (!show) return;
            var red = new Color(1f, 0f, 0f);
            drawLine(rectangle.BL, rectangle.FL, red);
            drawLine(rectangle.FL, rectangle.FR, red);
            drawLine(rectangle.FR, rectangle.BR, red);
            drawLine(rectangle.BR, rectangle.BL, red);
        }
    }
}
