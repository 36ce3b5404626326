using System.Runtime.CompilerServices;
using Gantry.Engine.App;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Engine.Rendering;

/// <summary>
/// The drawing side of one engine: the screen size it draws at (the application's screen), its enabled cameras, the modules that have
/// something to draw, and the backend. In the loop's render phase it builds the frame's draw work
/// and hands it to the backend; headless engines keep a <see cref="RecordingBackend"/>.
/// </summary>
public sealed class RenderingSystem
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private static readonly ConditionalWeakTable<FrameLoop, RenderingSystem> Systems = [];

    private readonly List<Camera> cameras = [];
    private readonly List<IDrawWorkProvider> providers = [];
    private readonly ScreenState? screen;
    private bool camerasSorted = true;
    private int ownWidth = DefaultScreenWidth;
    private int ownHeight = DefaultScreenHeight;

    private RenderingSystem(FrameLoop loop)
    {
        // The application's screen is the one size everybody reads; an engine without one keeps its own.
        if (FrameLoop.Current == loop) screen = Application.Current?.Screen;
        PipelineAsset = new RenderPipelineAsset(FrameLoop.Current == loop && Application.Current is { } application ? application.Quality : new QualitySettings());
        loop.AddPhaseHandler(FramePhase.Render, RenderFrame);
    }

    /// <summary>The rendering of the engine running on this thread.</summary>
    public static RenderingSystem Current => For(FrameLoop.RequireCurrent());

    public IRenderBackend Backend { get; set; } = new RecordingBackend();

    /// <summary>The pipeline's settings and renderers, whose features add passes to the cameras.</summary>
    public RenderPipelineAsset PipelineAsset { get; }

    internal TemporaryTargets TemporaryTargets { get; } = new();

    public int ScreenWidth => screen?.Width ?? ownWidth;

    public int ScreenHeight => screen?.Height ?? ownHeight;

    /// <summary>Enabled cameras on active objects, by ascending depth (then by when they were enabled).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!camerasSorted)
            {
                var ordered = cameras.OrderBy(camera => camera.Depth).ToList();
                cameras.Clear();
                cameras.AddRange(ordered);
                camerasSorted = true;
            }
            return cameras;
        }
    }

    public IReadOnlyList<IDrawWorkProvider> Providers => providers;

    /// <summary>Raised just before each camera's work is put together, for every camera a frame or a single render draws.</summary>
    public event Action<Camera>? BeginCameraRendering;

    /// <summary>Raised once every camera of a whole frame has been put together.</summary>
    public event Action? EndFrameRendering;

    /// <summary>
    /// While set, cameras put together draw with front and back faces swapped, for a view through a
    /// mirrored matrix (which turns every triangle's winding around).
    /// </summary>
    public bool InvertCulling { get; set; }

    /// <summary>The material pass the last <see cref="Material.SetPass"/> chose for immediate mesh draws.</summary>
    internal MaterialSnapshot? ImmediatePass { get; set; }

    /// <summary>The draw work of the last frame rendered; input hit-tests against what was last seen.</summary>
    public FrameDrawWork? LastFrame { get; private set; }

    public static RenderingSystem For(FrameLoop loop) => Systems.GetValue(loop, static l => new RenderingSystem(l));

    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (screen is not null) screen.UpdateSize(width, height);
        else (ownWidth, ownHeight) = (width, height);
    }

    public void AddProvider(IDrawWorkProvider provider)
    {
        if (!providers.Contains(provider)) providers.Add(provider);
    }

    public void RemoveProvider(IDrawWorkProvider provider) => providers.Remove(provider);

    /// <summary>The draw work of the frame as things stand now.</summary>
    public FrameDrawWork BuildFrame()
    {
        // Depth may change at any time; sorting once per frame is enough.
        camerasSorted = false;
        return FrameBuilder.Build(this);
    }

    /// <summary>Draws one camera and its stack now, into its target texture or over the screen.</summary>
    public void RenderCamera(Camera camera) => Backend.Execute(FrameBuilder.BuildCamera(this, camera));

    internal void RaiseBeginCameraRendering(Camera camera) => BeginCameraRendering?.Invoke(camera);

    internal void RaiseEndFrameRendering() => EndFrameRendering?.Invoke();

    internal void AddCamera(Camera camera)
    {
        cameras.Add(camera);
        camerasSorted = false;
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    private void RenderFrame()
    {
        LastFrame = BuildFrame();
        Backend.Execute(LastFrame);
    }
}
