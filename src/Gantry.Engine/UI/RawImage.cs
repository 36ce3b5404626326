using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI;

/// <summary>A texture stretched over the rect; <see cref="UvRect"/> picks the part shown (v up from the bottom).</summary>
[StoredType("RawImage")]
public sealed class RawImage : Graphic
{
    [Stored("texture")]
    public Texture? Texture { get; set; }

    [Stored("uvRect")]
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture MainTexture => Texture ?? Assets.Textures.Texture.White;

    protected override void PopulateMesh(UIMesh mesh, Rect rect) =>
        ImageGeometry.Simple(mesh, rect, new Vector4(UvRect.XMin, UvRect.YMin, UvRect.XMax, UvRect.YMax), Color);
}
