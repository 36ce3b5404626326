namespace Gantry.Engine.Rendering;

/// <summary>Keeps the draw work of the last frame instead of drawing it, and counts frames.</summary>
public sealed class RecordingBackend : IRenderBackend
{
    public FrameDrawWork? LastFrame { get; private set; }

    public int FrameCount { get; private set; }

    public void Execute(FrameDrawWork frame)
    {
        LastFrame = frame;
        FrameCount++;
    }
}
