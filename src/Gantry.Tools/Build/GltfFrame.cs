using System.Numerics;

namespace Gantry.Tools.Build;

/// <summary>
/// glTF's right-handed frame (-x to the right) turned into the engine's left-handed one (+x to the
/// right): x is mirrored, so points and directions flip x, rotations turn the other way about y and
/// z, and a matrix M becomes S·M·S with S the mirror.
/// </summary>
internal static class GltfFrame
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 p) => new(-p.X, p.Y, p.Z);

    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Matrix4x4 Matrix(Matrix4x4 m) => Mirror * m * Mirror;
}
