using System.Numerics;

namespace Gantry.Util;

public static partial class MathUtils
{
    /// <summary>Plane geometry: rotation, lines as a·x + b·y = c, segments, projections and circles.</summary>
    public static class Math2D
    {
        /// <summary>Rotates counter-clockwise by a positive angle in radians.</summary>
        public static Vector2 Rotate(Vector2 vector, float angleRad)
        {
            var (sin, cos) = MathF.SinCos(angleRad);
            return new Vector2(vector.X * cos - vector.Y * sin, vector.X * sin + vector.Y * cos);
        }

        /// <summary>Where segments p1-p2 and p3-p4 meet, ends included; parallel segments never meet.</summary>
        public static bool LineSegmentsIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, out Vector2 intersection)
        {
            intersection = Vector2.Zero;
            var d1 = p2 - p1;
            var d2 = p4 - p3;
            var offset = p3 - p1;
            var denominator = Cross(d1, d2);
            if (denominator == 0)
            {
                return false;
            }

            var u = Cross(offset, d1) / denominator;
            var t = Cross(offset, d2) / denominator;
            if (u is < 0 or > 1 || t is < 0 or > 1)
            {
                return false;
            }

            intersection = p1 + d1 * t;
            return true;
        }

        /// <summary>Where the line through p1 and p2 meets the line through p3 and p4.</summary>
        public static bool LinesIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, out Vector2 intersection)
        {
            var (a1, b1, c1) = LineThrough(p1, p2);
            var (a2, b2, c2) = LineThrough(p3, p4);
            return LinesIntersection(a1, b1, c1, a2, b2, c2, out intersection);
        }

        /// <summary>Where a1·x + b1·y = c1 meets a2·x + b2·y = c2; false, at (0, 0), when they are parallel.</summary>
        public static bool LinesIntersection(float a1, float b1, float c1, float a2, float b2, float c2, out Vector2 intersection)
        {
            var determinant = a1 * b2 - b1 * a2;
            if (determinant == 0)
            {
                intersection = Vector2.Zero;
                return false;
            }

            intersection = new Vector2((c1 * b2 - b1 * c2) / determinant, (a1 * c2 - c1 * a2) / determinant);
            return true;
        }

        /// <summary>
        /// The foot of the perpendicular from p to the line through p1 and p2, with its distance
        /// from p. With p1 equal to p2 there is no line: the foot is (0, 0).
        /// </summary>
        public static Vector2 PointLineProjection(Vector2 p, Vector2 p1, Vector2 p2, out float distance)
        {
            var (a, b, c) = LineThrough(p1, p2);
            // The perpendicular through p has the line's direction (−b, a) as its normal.
            LinesIntersection(a, b, c, -b, a, -b * p.X + a * p.Y, out var foot);
            distance = Vector2.Distance(p, foot);
            return foot;
        }

        /// <summary>
        /// Where the line through p1 and p2 meets the circle: one point when it touches, two when
        /// it crosses; false, with null intersections, when it passes by.
        /// </summary>
        public static bool lineCircleIntersection(Vector2 p1, Vector2 p2, Vector2 c, float r, out List<Vector2>? intersections)
        {
            var foot = PointLineProjection(c, p1, p2, out var distance);
            if (r < distance)
            {
                intersections = null;
                return false;
            }

            if (r == distance)
            {
                intersections = [foot];
                return true;
            }

            var along = NormalizeOrZero(p2 - p1) * MathF.Sqrt(r * r - distance * distance);
            intersections = [foot + along, foot - along];
            return true;
        }

        /// <summary>The points where the ray from p along dir meets the circle, its start excluded.</summary>
        public static bool RayCircleIntersection(Vector2 p, Vector2 dir, Vector2 c, float r, out List<Vector2> intersections)
        {
            intersections = [];
            if (!lineCircleIntersection(p, p + dir, c, r, out var linePoints))
            {
                return false;
            }

            intersections.AddRange(linePoints!.Where(point => Vector2.Dot(dir, point - p) > 0));
            return intersections.Count > 0;
        }

        /// <summary>
        /// Where two circles meet: one point when they touch from outside, two when they cross.
        /// Circles with one centre have no single answer and give false.
        /// </summary>
        public static bool CircleCircleIntersection(
            Vector2 center1, float radius1, Vector2 center2, float radius2, out List<Vector2> intersections)
        {
            intersections = [];
            var towards = NormalizeOrZero(center2 - center1);
            var distance = Vector2.Distance(center1, center2);
            if (distance > radius1 + radius2 || distance < MathF.Abs(radius1 - radius2) || distance == 0)
            {
                return false;
            }

            if (distance == radius1 + radius2)
            {
                intersections.Add(center1 + towards * radius1);
                return true;
            }

            // Rounding can push the cosine just past ±1 when the circles nearly touch from inside.
            var cosine = (radius1 * radius1 + distance * distance - radius2 * radius2) / (2 * radius1 * distance);
            var angle = MathF.Acos(Math.Clamp(cosine, -1f, 1f));
            intersections.Add(center1 + radius1 * Rotate(towards, -angle));
            intersections.Add(center1 + radius1 * Rotate(towards, angle));
            return true;
        }

        private static (float A, float B, float C) LineThrough(Vector2 from, Vector2 to)
        {
            var a = to.Y - from.Y;
            var b = from.X - to.X;
            return (a, b, a * from.X + b * from.Y);
        }
    }
}
