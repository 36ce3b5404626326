using System.Numerics;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// Draws nothing: marks where <see cref="Source"/> sits on screen at this point of the draw order
/// (a convex quad, corners in order), so that pointer input can hit exactly what was drawn, front
/// to back, inside the scissors in force. Filtered by layer like meshes; backends skip it.
/// </summary>
public sealed record HitRegionCommand(object Source, IReadOnlyList<Vector2> Corners, int Layer) : DrawCommand;
