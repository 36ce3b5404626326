/*
 * Builds the polygon as one wedge or band per side around the rect's centre. The property setters
 * mark the vertices dirty, and PopulateMesh then reads the fields and asks Corner for the unit
 * direction of each side's two ends. Filled shapes and outlines share the same loop and differ
 * only in the inner radius.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI;

/// <summary>
/// A regular polygon inscribed in the rect (the largest that fits its smaller side), turned by
/// <see cref="Rotation"/> degrees, filled or as an outline <see cref="Thickness"/> wide.
/// </summary>
[StoredType("UIPolygon")]
public sealed class UIPolygon : Graphic
{
    private int sides = 3;
    private float rotation;
    private bool fill = true;
    private float thickness = 5f;

    /// <summary>At least 3.</summary>
    [Stored("sides")]
    public int Sides
    {
        get => sides;
        set
        {
            // Checked before storing, so Corner never divides by zero.
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 3);
            sides = value;
            SetVerticesDirty();
        }
    }

    [Stored("rotation")]
    public float Rotation
    {
        get => rotation;
        set
        {
            rotation = value;
            SetVerticesDirty();
        }
    }

    [Stored("fill")]
    public bool Fill
    {
        get => fill;
        set
        {
            fill = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// Measured inwards from the outer edge, so a wider outline doesn't enlarge the shape; ignored
    /// while filled.
    /// </summary>
    [Stored("thickness")]
    public float Thickness
    {
        get => thickness;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            thickness = value;
            SetVerticesDirty();
        }
    }

    protected override void PopulateMesh(UIMesh mesh, Rect rect)
    {
        var radius = MathF.Min(rect.Width, rect.Height) / 2;
        if (radius <= 0) return;
        // A 100 by 60 rect gives radius 30, so thickness 5 leaves an inner radius of 25. Thickness
        // 30 or more gives 0, which draws the same as filled.
        var inner = fill ? 0 : MathF.Max(0, radius - thickness);
        var center = rect.Center;
        var uvScale = new Vector2(0.5f / radius);
        for (var i = 0; i < sides; i++)
        {
            var (a, b) = (Corner(i), Corner(i + 1));
            var outerA = mesh.AddVertex(center + a * radius, Vector2.One / 2 + a / 2, Color);
            var outerB = mesh.AddVertex(center + b * radius, Vector2.One / 2 + b / 2, Color);
            var innerB = mesh.AddVertex(center + b * inner, Vector2.One / 2 + b * inner * uvScale, Color);
            var innerA = mesh.AddVertex(center + a * inner, Vector2.One / 2 + a * inner * uvScale, Color);
            mesh.AddTriangle(outerA, outerB, innerB);
            // At inner radius 0 both inner vertices sit on the centre, so this second triangle
            // would have no area.
            if (inner > 0) mesh.AddTriangle(innerB, innerA, outerA);
        }
    }

    // Unit corner i, counter-clockwise from the top, turned clockwise by the rotation.
    private Vector2 Corner(int i)
    {
        // With 4 sides and no rotation the corners fall at 90, 180, 270 and 360 degrees: top,
        // left, bottom, right.
        var angle = MathF.PI / 2 - (rotation * MathF.PI / 180f) + i * 2 * MathF.PI / sides;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
