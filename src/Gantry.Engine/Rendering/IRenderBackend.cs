namespace Gantry.Engine.Rendering;

/// <summary>Executes a frame's draw work: the desktop window, or a recorder in tests and headless runs.</summary>
public interface IRenderBackend
{
    void Execute(FrameDrawWork frame);
}
