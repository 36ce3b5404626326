using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.Monitors;
using Gantry.Runtime;
using Gantry.UI.Services;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;

namespace Gantry.Render;

/// <summary>
/// A blur trigger on a UI graphic, asking the UI camera for the window-background blur (or, set to
/// <see cref="UnionTextureConst.TextureType.UI"/>, the plain UI copy). A blurred-UI trigger, while
/// enabled on a canvas the UI camera draws (its layer in the camera's culling mask), is registered
/// with the blur splitter, which draws the UI below it blurred and the UI from it up sharp. It
/// follows its canvas's layer, so a window hidden by layer stops blurring.
/// </summary>
[LuaExport]
[StoredType("UnionTextureTriggerUI")]
public sealed class UnionTextureTriggerUI : UnionTextureTriggerBlur, ILayerMonitorReceiver
{
    private static readonly UnionTextureConst.TextureType[] kinds = [UnionTextureConst.TextureType.UIBlur, UnionTextureConst.TextureType.UI];
    private static readonly EngineSlot<Func<IBlurTriggers>?> splitter = new(() => null);

    /// <summary>Register whichever camera draws the canvas.</summary>
    [Stored] public bool skipCheckCamera;

    private CanvasLayerMonitorRegister? _canvasMonitor;
    private bool splitterRegistered;

    /// <summary>The blur splitter of this engine's window manager, which hands it in while it lives; null without one.</summary>
    public static Func<IBlurTriggers>? Splitter
    {
        get => splitter.Value;
        set => splitter.Value = value;
    }

    public override bool _uiCamera => true;

    [LuaHide]
    public override IReadOnlyList<UnionTextureConst.TextureType> _textureTypeDropdown => kinds;

    /// <summary>The canvas of its own graphic, or null.</summary>
    public Canvas? GetRenderCanvas() => GetComponent<Graphic>()?.Canvas;

    /// <summary>The order that canvas draws at; 0 without one.</summary>
    public int GetOrder() => GetRenderCanvas()?.EffectiveSortOrder ?? 0;

    public void OnMonitorLayerChanged(int newLayer) => Follow(newLayer);

    protected override void Init() => _canvasMonitor = new CanvasLayerMonitorRegister(this);

    protected override bool ShouldResgister() => GetRenderCanvas() is { } canvas && (skipCheckCamera || canvas.RootCanvas.WorldCamera == UICameras.Window2D);

    protected override void GetSourceCameras(List<EngineCamera?> cameras) => cameras.Add(UICameras.Window2D ?? Cameras.BaseCameraManager.Instance?.ui2DCamera);

    protected override void DoRegister()
    {
        base.DoRegister();
        _canvasMonitor ??= new CanvasLayerMonitorRegister(this);
        _canvasMonitor.target = GetRenderCanvas();
        // Windows are also hidden by layer without telling the monitor, so it looks every frame.
        if (_canvasMonitor.target?.GetComponent<LayerMonitor>() is { } monitor) monitor.autoUpdate = true;
        else Follow(SceneObject.Layer);
    }

    protected override void DoUnregister()
    {
        SetSplitterRegistered(false);
        if (_canvasMonitor is not null) _canvasMonitor.target = null;
        base.DoUnregister();
    }

    private void Follow(int canvasLayer) =>
        SetSplitterRegistered(_registered && currTextureType == UnionTextureConst.TextureType.UIBlur && GetRenderCanvas() is { } canvas && IsDrawnByUICamera(canvas, canvasLayer));

    private bool IsDrawnByUICamera(Canvas canvas, int layer) =>
        UICameras.Window2D is { } camera && (skipCheckCamera || canvas.RootCanvas.WorldCamera == camera) && camera.Sees(layer);

    private void SetSplitterRegistered(bool on)
    {
        if (splitterRegistered == on) return;
        splitterRegistered = on;
        if (Splitter?.Invoke() is not { } blur) return;
        if (on) blur.RegisterTrigger(this);
        else blur.UnregisterTrigger(this);
    }
}
