using System.Numerics;
using Gantry.Engine.Assets.Textures;

namespace Gantry.Engine.Rendering.Materials;

/// <summary>
/// One property value of a material. Scalars sit in <see cref="Vector"/>.X; a texture keeps its
/// scale in <see cref="Vector"/>.XY and its offset in .ZW; a cube texture sits in <see cref="Cubemap"/>.
/// </summary>
public readonly record struct MaterialValue(MaterialValueKind Kind, Vector4 Vector, Texture? Texture = null, float[]? Array = null, Matrix4x4 Matrix = default, Cubemap? Cubemap = null)
{
    public static readonly Vector4 UnitTextureTransform = new(1, 1, 0, 0);

    public float Float => Vector.X;

    public Vector2 TextureScale => new(Vector.X, Vector.Y);

    public Vector2 TextureOffset => new(Vector.Z, Vector.W);
}
