/*
 * Tests distances, circles and rectangles for overlap, without keeping any state. GetRectangle
 * turns a position, two directions and a scale into four corners, and the rectangle test takes two
 * such results. It first compares upright bounding boxes, which is cheap and rejects distant
 * pairs, and then looks for a separating axis among the edge normals. Shapes that only touch count
 * as overlapping. The rectangle tests ignore z, while Distance and the tests built on it include
 * it.
 */
using System.Numerics;

namespace Quorvane
{
    /// <summary>An oriented rectangle by its four corners; the outline runs BL, FL, FR, BR.</summary>
    public struct Rectangle
    {
        public Vector3 FL;
        public Vector3 FR;
        public Vector3 BL;
        public Vector3 BR;

        public Rectangle(Vector3 fl, Vector3 fr, Vector3 bl, Vector3 br)
        {
            FL = fl;
            FR = fr;
            BL = bl;
            BR = br;
        }
    }

    /// <summary>Distance, range and overlap tests; rectangles in the x/y plane.</summary>
    public static class MathLibrary
    {
        public static float Distance(Vector3 start, Vector3 target)
        {
            float dx = target.X - start.X, dy = target.Y - start.Y, dz = target.Z - start.Z;
            return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        }

        /// <summary>
        /// The border counts as inside. A negative range or a NaN distance gives false.
        /// </summary>
        public static bool IsInRange(Vector3 start, Vector3 target, float detectionRange) => Distance(start, target) <= detectionRange;

        /// <summary>
        /// Since Distance includes z, this compares spheres when the centres differ in height.
        /// Centres (0,0,0) and (3,4,0) are 5 apart, so radii 2 and 3 just touch and give true.
        /// </summary>
        public static bool IsCircleIntersecting(Vector3 center1, float radius1, Vector3 center2, float radius2)
            => Distance(center1, center2) <= radius1 + radius2;

        /// <summary>
        /// Y of the scale is the full length along forward and X the full width along right; Z is
        /// not used. The directions are not normalised, so their lengths multiply the size. At the
        /// origin with forward (0,1,0), right (1,0,0) and scale (2,4,1), FL is (-1,2,0) and BR is
        /// (1,-2,0).
        /// </summary>
        public static void GetCornerPositions(Vector3 position, Vector3 forward, Vector3 right, Vector3 localScale,
            out Vector3 FL, out Vector3 FR, out Vector3 BL, out Vector3 BR)
        {
            Vector3 halfF = forward * localScale.Y * 0.5f;
            Vector3 halfR = right * localScale.X * 0.5f;
            FL = position + halfF - halfR;
            FR = position + halfF + halfR;
            BL = position - halfF - halfR;
            BR = position - halfF + halfR;
        }

        public static void GetRectangle(Vector3 position, Vector3 forward, Vector3 right, Vector3 localScale, out Rectangle rectangle)
        {
            GetCornerPositions(position, forward, right, localScale, out var fl, out var fr, out var bl, out var br);
            rectangle = new Rectangle(fl, fr, bl, br);
        }

        public static Rectangle GetRectangle(Vector3 position, Vector3 forward, Vector3 right, Vector3 localScale)
        {
            GetRectangle(position, forward, right, localScale, out Rectangle r);
            return r;
        }

        public static bool IsIntersectingOBBRectangleRectangle(Vector3 r1_FL, Vector3 r1_FR, Vector3 r1_BL, Vector3 r1_BR,
            Vector3 r2_FL, Vector3 r2_FR, Vector3 r2_BL, Vector3 r2_BR)
            => IsIntersectingOBBRectangleRectangle(new Rectangle(r1_FL, r1_FR, r1_BL, r1_BR), new Rectangle(r2_FL, r2_FR, r2_BL, r2_BR));

        public static bool IsIntersectingOBBRectangleRectangle(Rectangle r1, Rectangle r2)
            => IsIntersectingAABB_OBB(r1, r2) && SATRectangleRectangle(r1, r2);

        /// <summary>
        /// A false is final, but a true only means the boxes meet: a turned rectangle does not fill
        /// its box, so the exact answer needs SATRectangleRectangle as well.
        /// </summary>
        public static bool IsIntersectingAABB_OBB(Rectangle r1, Rectangle r2)
        {
            Bounds(r1, out float minX1, out float maxX1, out float minY1, out float maxY1);
            Bounds(r2, out float minX2, out float maxX2, out float minY2, out float maxY2);
            return minX1 <= maxX2 && minX2 <= maxX1 && minY1 <= maxY2 && minY2 <= maxY1;
        }

        private static void Bounds(Rectangle r, out float minX, out float maxX, out float minY, out float maxY)
        {
            // Math.Min/Max of single precision would carry a NaN; skip NaN coordinates instead.
            minX = minY = float.PositiveInfinity;
            // Starting from an inverted range lets the first usable coordinate set both ends. If
            // all four are NaN the range stays inverted and the comparison with a finite box
            // fails.
            maxX = maxY = float.NegativeInfinity;
            foreach (Vector3 v in new[] { r.FL, r.FR, r.BL, r.BR })
            {
                if (!float.IsNaN(v.X)) { if (v.X < minX) minX = v.X; if (v.X > maxX) maxX = v.X; }
                if (!float.IsNaN(v.Y)) { if (v.Y < minY) minY = v.Y; if (v.Y > maxY) maxY = v.Y; }
            }
        }

        /// <summary>
        /// Two convex shapes are apart when their projections on some edge normal do not meet, so
        /// one gap settles it. Opposite sides are parallel, so two neighbouring edges per rectangle
        /// are enough. This relies on BL to FL and FL to FR being sides, not diagonals.
        /// </summary>
        public static bool SATRectangleRectangle(Rectangle r1, Rectangle r2)
        {
            if (!IsOverlapping(GetNormal(r1.BL, r1.FL), r1, r2)) return false;
            if (!IsOverlapping(GetNormal(r1.FL, r1.FR), r1, r2)) return false;
            if (!IsOverlapping(GetNormal(r2.BL, r2.FL), r1, r2)) return false;
            if (!IsOverlapping(GetNormal(r2.FL, r2.FR), r1, r2)) return false;
            return true;
        }

        /// <summary>The edge's perpendicular in the x/y plane (z is 0).</summary>
        public static Vector3 GetNormal(Vector3 startPos, Vector3 endPos)
            => new(-(endPos.Y - startPos.Y), endPos.X - startPos.X, 0);

        /// <summary>
        /// The normal need not have length 1, as it scales both projections alike. For squares
        /// spanning x 0 to 2 and 3 to 5 with normal (-2,0,0), the ranges are -4 to 0 and -10 to -6,
        /// and -4 &lt;= -6 fails, so they are apart. A zero normal projects everything to 0 and
        /// separates nothing.
        /// </summary>
        public static bool IsOverlapping(Vector3 normal, Rectangle r1, Rectangle r2)
        {
            Project(normal, r1, out float min1, out float max1);
            Project(normal, r2, out float min2, out float max2);
            return min1 <= max2 && max1 >= min2;
        }

        private static void Project(Vector3 normal, Rectangle r, out float min, out float max)
        {
            float a = DotProduct(normal, r.FL), b = DotProduct(normal, r.FR), c = DotProduct(normal, r.BL), d = DotProduct(normal, r.BR);
            // MathF.Min and MathF.Max pass a NaN on, and comparisons with it are false, so a
            // corner with NaN in x or y ends as no overlap.
            min = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
            max = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
        }

        public static float DotProduct(Vector3 first, Vector3 second) => first.X * second.X + first.Y * second.Y;

        /// <summary>
        /// Expects each minimum at or below its maximum. Equal ends count as meeting: x ranges 0 to
        /// 2 and 2 to 4 pass the x check.
        /// </summary>
        public static bool IsIntersectingAABB(float r1_minX, float r1_maxX, float r1_minZ, float r1_maxZ,
            float r2_minX, float r2_maxX, float r2_minZ, float r2_maxZ)
        {
            if (r2_minX > r1_maxX || r1_minX > r2_maxX || r1_minZ > r2_maxZ) return false;
            return r2_minZ <= r1_maxZ;
        }
    }
}
