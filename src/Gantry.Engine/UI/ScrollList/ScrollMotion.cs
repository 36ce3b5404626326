using Gantry.Engine.Core;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// The movement of a list's scroll offset: following a drag (with rubber resistance past the ends),
/// gliding on with its speed after a release, and springing back inside the ends. The offset grows
/// towards the content's end; pointer coordinates are along the axis in the direction that drags
/// the offset forward.
/// </summary>
internal sealed class ScrollMotion
{
    private double pointerStart;
    private double offsetStart;
    private double lastOffset;
    private float springSpeed;

    /// <summary>Offset units a second.</summary>
    public double Velocity { get; set; }

    public bool Dragging { get; private set; }

    public void BeginDrag(double pointer, double offset)
    {
        Dragging = true;
        pointerStart = pointer;
        offsetStart = lastOffset = offset;
        Velocity = 0;
    }

    public double DragTo(double pointer, double min, double max, double viewportLength, bool bounded)
    {
        var offset = offsetStart + (pointer - pointerStart);
        if (!bounded) return offset;
        if (offset < min) return min - RubberDelta(min - offset, viewportLength);
        if (offset > max) return max + RubberDelta(offset - max, viewportLength);
        return offset;
    }

    public void EndDrag() => Dragging = false;

    /// <summary>The list moved under the pointer (items measured or inserted): the drag follows.</summary>
    public void Shift(double delta)
    {
        offsetStart += delta;
        lastOffset += delta;
    }

    public void Stop()
    {
        Velocity = 0;
        springSpeed = 0;
    }

    /// <summary>Tracks the speed of a drag from how far the offset moved this frame.</summary>
    public void TrackDrag(double offset, float deltaTime)
    {
        if (deltaTime <= 0) return;
        var measured = (offset - lastOffset) / deltaTime;
        Velocity += (measured - Velocity) * Math.Min(deltaTime * 10, 1);
        lastOffset = offset;
    }

    /// <summary>One frame of the glide: the new offset.</summary>
    public double Glide(double offset, float deltaTime, double min, double max, bool bounded, ScrollListParams parameters)
    {
        if (deltaTime <= 0) return offset;
        var edge = !bounded ? offset : offset < min ? min : offset > max ? max : offset;
        if (edge != offset)
        {
            // Spring towards the end, in small numbers so float precision holds on long lists.
            var rest = EngineMath.SmoothDamp((float)(offset - edge), 0, ref springSpeed, parameters.Elasticity, deltaTime);
            Velocity = 0;
            if (Math.Abs(rest) < 0.01f)
            {
                springSpeed = 0;
                return edge;
            }
            return edge + rest;
        }
        springSpeed = 0;
        if (!parameters.Inertia || Velocity == 0)
        {
            Velocity = 0;
            return offset;
        }
        Velocity *= Math.Pow(parameters.DecelerationRate, deltaTime);
        if (Math.Abs(Velocity) < 1) Velocity = 0;
        return offset + Velocity * deltaTime;
    }

    /// <summary>The resistance of content pulled <paramref name="overStretch"/> past an end of a viewport <paramref name="viewportLength"/> long.</summary>
    private static double RubberDelta(double overStretch, double viewportLength) =>
        viewportLength <= 0 ? 0 : (1 - 1 / (overStretch * 0.55 / viewportLength + 1)) * viewportLength;
}
