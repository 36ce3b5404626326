using System.Numerics;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.UI;

/// <summary>
/// Maps points of one element's local space to screen pixels: directly for the screen overlay
/// (whose world space is the screen), through a camera otherwise.
/// </summary>
public readonly struct ScreenProjector
{
    private readonly Matrix4x4 localToWorld;
    private readonly Camera? camera;

    public ScreenProjector(Matrix4x4 localToWorld, Camera? camera)
    {
        this.localToWorld = localToWorld;
        this.camera = camera;
    }

    /// <summary>The screen point, or null when the point lies behind the camera's near plane.</summary>
    public Vector2? Project(Vector2 local)
    {
        var world = Vector3.Transform(new Vector3(local, 0), localToWorld);
        if (camera is null) return new Vector2(world.X, world.Y);
        var screen = camera.WorldToScreenPoint(world);
        return screen.Z < camera.NearClipPlane ? null : new Vector2(screen.X, screen.Y);
    }

    /// <summary>Screen pixels per local unit along x around <paramref name="at"/>, for choosing a raster size.</summary>
    public float PixelsPerUnit(Vector2 at)
    {
        if (Project(at) is not { } origin || Project(at + Vector2.UnitX) is not { } step) return 1f;
        var length = Vector2.Distance(origin, step);
        return length > 0 && float.IsFinite(length) ? length : 1f;
    }
}
