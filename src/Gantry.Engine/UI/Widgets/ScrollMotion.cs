using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Widgets;

/// <summary>
/// The motion rules shared by every scroll view: the rubber band past an edge, the glide after a
/// drag (elastic return, inertia, clamping), how far content lies outside its view, the content's
/// box in the view's space, and the wheel's direction.
/// </summary>
public static class ScrollMotion
{
    /// <summary>Squared speeds below this count as standing still.</summary>
    public const float RestingSpeedSquared = 1e-10f;

    /// <summary>The resistance of content pulled <paramref name="overStretching"/> past an edge of a view <paramref name="viewSize"/> long.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        viewSize == 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>How far content with <paramref name="content"/> bounds, moved by <paramref name="delta"/>, must move back to meet the view's edges.</summary>
    public static Vector2 EdgeOffset(Rect content, Rect view, Vector2 delta, bool horizontal, bool vertical, ScrollMovementType movement)
    {
        if (movement == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// One frame of a released content: an axis outside the view springs back by smooth damping
    /// (elastic), otherwise it glides on with its speed decaying by <paramref name="decelerationRate"/> a
    /// second, stopping below one unit a second. Clamping the result is the caller's, who knows the bounds.
    /// </summary>
    public static Vector2 Glide(Vector2 position, ref Vector2 velocity, Vector2 offset, GlideSettings settings, float deltaTime)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            var current = Axes.Get(position, axis);
            var edge = Axes.Get(offset, axis);
            var speed = Axes.Get(velocity, axis);
            if (settings.Movement == ScrollMovementType.Elastic && edge != 0)
            {
                current = EngineMath.SmoothDamp(current, current + edge, ref speed, settings.Elasticity, deltaTime);
                if (MathF.Abs(speed) < 1) speed = 0;
            }
            else if (settings.Inertia)
            {
                speed *= MathF.Pow(settings.DecelerationRate, deltaTime);
                if (MathF.Abs(speed) < 1) speed = 0;
                current += speed * deltaTime;
            }
            else
            {
                speed = 0;
            }
            position = Axes.With(position, axis, current);
            velocity = Axes.With(velocity, axis, speed);
        }
        return position;
    }

    /// <summary>The speed measured while dragging, eased towards the pointer's own.</summary>
    public static Vector2 DragVelocity(Vector2 velocity, Vector2 moved, float deltaTime) =>
        Vector2.Lerp(velocity, moved / deltaTime, Math.Min(deltaTime * 10, 1));

    /// <summary>The box around <paramref name="content"/>'s corners in <paramref name="view"/>'s space.</summary>
    public static Rect BoxInView(RectTransform view, RectTransform content)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in content.GetWorldCorners())
        {
            var local = view.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>On each axis where <paramref name="box"/> is smaller than <paramref name="view"/> it counts as filling it, placed by <paramref name="pivot"/>.</summary>
    public static Rect FillView(Rect box, Rect view, Vector2 pivot)
    {
        var min = box.Min;
        var max = box.Max;
        var excess = view.Size - box.Size;
        for (var axis = 0; axis < 2; axis++)
        {
            var extra = Axes.Get(excess, axis);
            if (extra <= 0) continue;
            min = Axes.With(min, axis, Axes.Get(min, axis) - extra * Axes.Get(pivot, axis));
            max = Axes.With(max, axis, Axes.Get(max, axis) + extra * (1 - Axes.Get(pivot, axis)));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The content's move for a wheel turn: up shows what is above, and a one-axis view takes the larger component.</summary>
    public static Vector2 WheelDelta(Vector2 scrollDelta, bool horizontal, bool vertical)
    {
        var delta = new Vector2(scrollDelta.X, -scrollDelta.Y);
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        return delta;
    }
}

/// <summary>The settings of a glide.</summary>
public readonly record struct GlideSettings(ScrollMovementType Movement, float Elasticity, bool Inertia, float DecelerationRate);
