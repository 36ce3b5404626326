using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Effects;

/// <summary>
/// Leaves a ribbon behind its object: each frame while <see cref="Emitting"/> it records where the
/// object is once it has moved <see cref="MinVertexDistance"/> from the last point, and forgets
/// points older than <see cref="Time"/> seconds (scaled time). The ribbon runs from the object to
/// the oldest point, <see cref="WidthMultiplier"/> wide, facing each camera, coloured from
/// <see cref="StartColor"/> at the object to <see cref="EndColor"/> at its tail.
/// <see cref="Clear"/> forgets every point. With no material it draws with the default UI material.
/// </summary>
[StoredType("TrailRenderer")]
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Point, float Born)> points = [];
    private Mesh? built;

    /// <summary>Seconds a point of the trail lasts.</summary>
    [Stored("time")]
    public float Time { get; set; } = 5f;

    [Stored("widthMultiplier")]
    public float WidthMultiplier { get; set; } = 1f;

    [Stored("startColor")]
    public Color StartColor { get; set; } = Color.White;

    [Stored("endColor")]
    public Color EndColor { get; set; } = Color.White;

    [Stored("minVertexDistance")]
    public float MinVertexDistance { get; set; } = 0.1f;

    [Stored("emitting")]
    public bool Emitting { get; set; } = true;

    /// <summary>The recorded points, oldest first (the object's own place is added when drawn).</summary>
    public int PositionCount => points.Count;

    public override Bounds LocalBounds => built?.Bounds ?? default;

    public void Clear() => points.Clear();

    public Vector3 GetPosition(int index) => points[index].Point;

    protected internal override Mesh? DrawnMesh => Build(Vector3.Zero);

    protected internal override Mesh? MeshFor(Camera camera) => Build(camera.Transform.Position);

    protected internal override MaterialPropertyBlock? DrawValues() => null;

    protected override void Awake()
    {
        if (SharedMaterials.Count == 0) SharedMaterial = Material.DefaultUI;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected override void LateUpdate()
    {
        var now = SceneObject.World.Loop.Time.Elapsed;
        points.RemoveAll(point => now - point.Born >= Time);
        if (!Emitting) return;
        var here = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Point, here) >= MinVertexDistance) points.Add((here, now));
    }

    private Mesh? Build(Vector3 eye)
    {
        // Newest first, from the object itself, so the start colour is at the head.
        var path = new List<Vector3>(points.Count + 1) { Transform.Position };
        for (var i = points.Count - 1; i >= 0; i--)
        {
            if (Vector3.DistanceSquared(points[i].Point, path[^1]) > 1e-12f) path.Add(points[i].Point);
        }
        var last = Math.Max(1, path.Count - 1);
        built = CameraFacingStrip.Build(path, _ => WidthMultiplier, i => Color.Lerp(StartColor, EndColor, i / (float)last), eye, Transform.WorldToLocalMatrix, "Trail");
        return built;
    }
}
