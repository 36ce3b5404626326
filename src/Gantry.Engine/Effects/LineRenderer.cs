using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Effects;

/// <summary>
/// Draws a line through its <see cref="Positions"/> (world points, or points in the object's space
/// when not <see cref="UseWorldSpace"/>) as a ribbon <see cref="WidthMultiplier"/> wide facing
/// each camera, coloured from <see cref="StartColor"/> at the first point to
/// <see cref="EndColor"/> at the last. With no material it draws with the default UI material.
/// </summary>
[StoredType("LineRenderer")]
public sealed class LineRenderer : Renderer
{
    private Mesh? built;

    [Stored("useWorldSpace")]
    public bool UseWorldSpace { get; set; } = true;

    [Stored("positions")]
    public List<Vector3> Positions { get; set; } = [];

    [Stored("startColor")]
    public Color StartColor { get; set; } = Color.White;

    [Stored("endColor")]
    public Color EndColor { get; set; } = Color.White;

    [Stored("widthMultiplier")]
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>How many points the line has; setting it keeps the first ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            var count = Math.Max(0, value);
            if (count < Positions.Count) Positions.RemoveRange(count, Positions.Count - count);
            while (Positions.Count < count) Positions.Add(Vector3.Zero);
        }
    }

    public override Bounds LocalBounds => built?.Bounds ?? default;

    /// <summary>Sets point <paramref name="index"/>; an index outside the points is refused.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Positions.Count);
        Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPositions(IEnumerable<Vector3> positions) => Positions = [.. positions];

    protected internal override Mesh? DrawnMesh => Build(Vector3.Zero);

    protected internal override Mesh? MeshFor(Camera camera) => Build(camera.Transform.Position);

    protected internal override MaterialPropertyBlock? DrawValues() => null;

    protected override void Awake()
    {
        if (SharedMaterials.Count == 0) SharedMaterial = Material.DefaultUI;
    }

    private Mesh? Build(Vector3 eye)
    {
        var toWorld = Transform.LocalToWorldMatrix;
        var points = UseWorldSpace ? Positions : [.. Positions.Select(point => Vector3.Transform(point, toWorld))];
        var last = Math.Max(1, points.Count - 1);
        built = CameraFacingStrip.Build(points, _ => WidthMultiplier, i => Color.Lerp(StartColor, EndColor, i / (float)last), eye, Transform.WorldToLocalMatrix, "Line");
        return built;
    }
}
