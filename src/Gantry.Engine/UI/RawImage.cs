using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.UI;

/// <summary>A texture stretched over the rect; <see cref="UvRect"/> picks the part shown (v up from the bottom).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture MainTexture => Texture ?? Assets.Textures.Texture.White;

    protected override void PopulateMesh(UIMesh mesh, Rect rect) =>
        ImageGeometry.Simple(mesh, rect, new Vector4(UvRect.XMin, UvRect.YMin, UvRect.XMax, UvRect.YMax), Color);
}
