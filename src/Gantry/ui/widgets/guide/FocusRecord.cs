using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.UI.Widgets.Guide;

/// <summary>One focus of the tutorial mask: its target and the hole's geometry in the mask's space.</summary>
public sealed class FocusRecord
{
    private const float SmallestMoveSquared = 1e-10f;

    private Vector3 holeLocalPosition;
    private float holeWidth;
    private float holeHeight;

    private FocusRecord(RectTransform? uiTarget, Transform? worldTarget, Vector2 worldSize, Vector3 worldOffset)
    {
        this.uiTarget = uiTarget;
        this.worldTarget = worldTarget;
        this.worldSize = worldSize;
        this.worldOffset = worldOffset;
    }

    public static FocusRecord OnUI(RectTransform target) => new(target, null, default, default);

    public static FocusRecord OnWorld(Transform target, Vector2 size, Vector3 offset) => new(null, target, size, offset);

    public RectTransform? uiTarget { get; }

    public Transform? worldTarget { get; }

    public bool isUI => uiTarget is not null;

    public Vector2 worldSize { get; }

    public Vector3 worldOffset { get; }

    public int alignTimes { get; set; }

    public bool finished { get; set; }

    /// <summary>The geometry changed since the hole was last laid out.</summary>
    public bool alignDirty { get; set; }

    /// <summary>How much wider and taller the hole is at the start of the shrink.</summary>
    public float holeExtendMax { get; set; }

    public Vector3 HoleLocalPosition
    {
        get => holeLocalPosition;
        set
        {
            if (Vector3.DistanceSquared(holeLocalPosition, value) >= SmallestMoveSquared) alignDirty = true;
            holeLocalPosition = value;
        }
    }

    public float HoleWidth
    {
        get => holeWidth;
        set => holeWidth = Changed(holeWidth, value);
    }

    public float HoleHeight
    {
        get => holeHeight;
        set => holeHeight = Changed(holeHeight, value);
    }

    private float Changed(float old, float value)
    {
        if (old != value) alignDirty = true;
        return value;
    }
}
