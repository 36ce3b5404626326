using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// Keeps the draw work of the last frame instead of drawing it, and counts frames (a camera
/// rendered on its own is not one). It rasterizes
/// nothing: render textures hold what blits and camera clears put there, and the screen cannot
/// be read back (that needs a window).
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly Dictionary<RenderTexture, byte[]> targets = [];

    public FrameDrawWork? LastFrame { get; private set; }

    public int FrameCount { get; private set; }

    public void Execute(FrameDrawWork frame)
    {
        if (frame.WholeFrame)
        {
            LastFrame = frame;
            FrameCount++;
        }
        foreach (var pass in frame.Passes)
        {
            if (pass.Target is not { } target) continue;
            foreach (var clear in pass.Commands.OfType<ClearCommand>())
            {
                if (clear.Color is { } color) Fill(Pixels(target), color);
            }
        }
    }

    public void CreateTarget(RenderTexture target) => Pixels(target);

    public void ReleaseTarget(RenderTexture target)
    {
        targets.Remove(target);
        target.IsCreated = false;
    }

    public void Blit(Texture source, RenderTexture target)
    {
        var pixels = Pixels(target);
        for (var y = 0; y < target.Height; y++)
        {
            var sourceRow = y * source.Height / target.Height;
            for (var x = 0; x < target.Width; x++)
                source.Pixels.AsSpan((sourceRow * source.Width + x * source.Width / target.Width) * 4, 4).CopyTo(pixels.AsSpan((y * target.Width + x) * 4));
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
