using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.DrawWork;

namespace Gantry.Tests.UI.Widgets.Media;

/// <summary>The recording backend, with a screen that reads back mid-grey (the recorder itself draws no pixels); it counts the read-backs.</summary>
internal sealed class GreyScreenBackend : IRenderBackend
{
    private readonly RecordingBackend recorder = new();

    public int ScreenReads { get; private set; }

    public void Execute(FrameDrawWork frame) => recorder.Execute(frame);

    public void CreateTarget(RenderTexture target) => recorder.CreateTarget(target);

    public void ReleaseTarget(RenderTexture target) => recorder.ReleaseTarget(target);

    public void Blit(Texture source, RenderTexture target) => recorder.Blit(source, target);

    public void ReadPixels(RenderTexture? source, Texture destination)
    {
        if (source is not null)
        {
            recorder.ReadPixels(source, destination);
            return;
        }
        ScreenReads++;
        Array.Fill(destination.Pixels, (byte)128);
    }
}
