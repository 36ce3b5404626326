using System.Numerics;

namespace Gantry.Engine.Core;

/// <summary>The engine's axes: left-handed, Y up, Z forward, X right.</summary>
public static class Directions
{
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>Heading of a direction in the ground plane, in degrees from +Z towards +X.</summary>
    public static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * EngineMath.Rad2Deg;
}
