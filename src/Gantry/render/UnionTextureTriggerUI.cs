using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Monitors;
using Gantry.Runtime;
using Gantry.UI.Services;

namespace Gantry.Render;

/// <summary>
/// Marks a UI graphic as asking for a screen texture of <see cref="currTextureType"/>. A blurred-UI
/// trigger, while enabled on a canvas the UI camera draws (its layer in the camera's culling mask),
/// is registered with the blur splitter, which draws the UI below it blurred and the UI from it up
/// sharp. It follows its canvas's layer, so a window hidden by layer stops blurring. The screen
/// texture itself is the render pipeline's.
/// </summary>
[StoredType("UnionTextureTriggerUI")]
public sealed class UnionTextureTriggerUI : Behaviour, ILayerMonitorReceiver
{
    [Stored]
    public UnionTextureConst.TextureType currTextureType = UnionTextureConst.TextureType.UIBlur;

    /// <summary>The texture is the render resolution divided by this.</summary>
    [Stored]
    public float Downscale = 1f;

    private static readonly EngineSlot<Func<IBlurTriggers>?> splitter = new(() => null);

    /// <summary>The blur splitter of this engine's window manager, which hands it in while it lives; null without one.</summary>
    public static Func<IBlurTriggers>? Splitter
    {
        get => splitter.Value;
        set => splitter.Value = value;
    }

    private CanvasLayerMonitorRegister? layerRegister;
    private bool registered;

    /// <summary>The canvas of its own graphic, or null.</summary>
    public Canvas? GetRenderCanvas() => GetComponent<Graphic>()?.Canvas;

    /// <summary>The order that canvas draws at; 0 without one.</summary>
    public int GetOrder() => GetRenderCanvas()?.EffectiveSortOrder ?? 0;

    public void OnMonitorLayerChanged(int newLayer) => Follow(newLayer);

    protected override void OnEnable()
    {
        layerRegister ??= new CanvasLayerMonitorRegister(this);
        layerRegister.target = GetRenderCanvas();
        // Windows are also hidden by layer without telling the monitor, so it looks every frame.
        if (layerRegister.target?.GetComponent<LayerMonitor>() is { } monitor) monitor.autoUpdate = true;
        else Follow(SceneObject.Layer);
    }

    protected override void OnDisable()
    {
        if (layerRegister is not null) layerRegister.target = null;
        SetRegistered(false);
    }

    private void Follow(int canvasLayer) =>
        SetRegistered(IsActiveAndEnabled && currTextureType == UnionTextureConst.TextureType.UIBlur && GetRenderCanvas() is { } canvas && IsDrawnByUICamera(canvas, canvasLayer));

    private static bool IsDrawnByUICamera(Canvas canvas, int layer) =>
        UICameras.Window2D is { } camera && canvas.RootCanvas.WorldCamera == camera && camera.Sees(layer);

    private void SetRegistered(bool on)
    {
        if (registered == on) return;
        registered = on;
        if (Splitter?.Invoke() is not { } blur) return;
        if (on) blur.RegisterTrigger(this);
        else blur.UnregisterTrigger(this);
    }
}
