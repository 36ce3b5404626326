using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// Keeps the draw work of the last frame instead of drawing it, and counts frames (a camera
/// rendered on its own is not one), and logs the temporary textures passes take and give back.
/// It rasterizes nothing: render textures hold what blits, plain pipeline copies and camera
/// clears put there, and the screen cannot be read back (that needs a window).
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly Dictionary<RenderTexture, byte[]> targets = [];

    public FrameDrawWork? LastFrame { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Every temporary texture taken or given back, in order, since the backend was made.</summary>
    public List<TemporaryTargetCommand> TargetLog { get; } = [];

    public void Execute(FrameDrawWork frame)
    {
        if (frame.WholeFrame)
        {
            LastFrame = frame;
            FrameCount++;
        }
        foreach (var pass in frame.Passes)
        {
            foreach (var command in pass.Commands)
            {
                switch (command)
                {
                    case ClearCommand { Color: { } color } when pass.Target is { } target:
                        Fill(Pixels(target), color);
                        break;
                    case TemporaryTargetCommand temporary:
                        TargetLog.Add(temporary);
                        break;
                    case BlitCommand { Source: { } source, Destination: { } destination } blit when blit.Material.ShaderName == Assets.Shaders.BuiltinShaders.Blit:
                        Copy(Pixels(source), source.Width, source.Height, Pixels(destination), destination.Width, destination.Height);
                        break;
                }
            }
        }
    }

    public void CreateTarget(RenderTexture target) => Pixels(target);

    public void ReleaseTarget(RenderTexture target)
    {
        targets.Remove(target);
        target.IsCreated = false;
    }

    public void Blit(Texture source, RenderTexture target) => Copy(source.Pixels, source.Width, source.Height, Pixels(target), target.Width, target.Height);

    // Nearest pixel, stretched over the whole destination.
    private static void Copy(byte[] source, int sourceWidth, int sourceHeight, byte[] destination, int width, int height)
    {
        for (var y = 0; y < height; y++)
        {
            var sourceRow = y * sourceHeight / height;
            for (var x = 0; x < width; x++)
                source.AsSpan((sourceRow * sourceWidth + x * sourceWidth / width) * 4, 4).CopyTo(destination.AsSpan((y * width + x) * 4));
        }
    }

    public void ReadPixels(RenderTexture? source, Texture destination)
    {
        if (source is null) throw new NotSupportedException("The recording backend draws no pixels, so the screen cannot be read back; that needs the window.");
        Pixels(source).CopyTo(destination.Pixels, 0);
    }

    private byte[] Pixels(RenderTexture target)
    {
        if (!targets.TryGetValue(target, out var pixels)) targets[target] = pixels = new byte[target.Width * target.Height * 4];
        target.IsCreated = true;
        return pixels;
    }

    private static void Fill(byte[] pixels, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        byte[] rgba = [r, g, b, a];
        for (var at = 0; at < pixels.Length; at += 4) rgba.CopyTo(pixels, at);
    }
}
