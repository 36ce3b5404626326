using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// A full-screen copy from <see cref="Source"/> to <see cref="Destination"/> through one pass of a
/// material as it was then; the shader reads the source as "_SourceTex". A null texture is the
/// screen, where the copy covers <see cref="ScreenArea"/> (the camera's viewport).
/// </summary>
public sealed record BlitCommand(RenderTexture? Source, RenderTexture? Destination, MaterialSnapshot Material, int Pass, PixelRect ScreenArea) : DrawCommand
{
    public const string SourceTexture = "_SourceTex";
}
