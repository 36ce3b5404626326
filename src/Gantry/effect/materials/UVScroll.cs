using System.Numerics;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.UI;
using Gantry.UI.Services;
using Gantry.Util;

namespace Gantry.Effect.Materials;

/// <summary>
/// Scrolls the main, "_Cutout" and "_Mask" texture offsets of one material while playing: of the
/// renderer's own copy at <see cref="materialIndex"/>, or, on a UI graphic without a renderer, of
/// the graphic's own copy (which an instance ensurer makes), written after the copy is made in the
/// canvas update. A layer whose speed is zero is never written; an index out of range never scrolls.
/// </summary>
[StoredType("UVScroll")]
[LuaExport(MarkedOnly = true)]
public sealed class UVScroll : Behaviour, IOrderedCanvasUpdate
{
    public const string CutoutProperty = "_Cutout";
    public const string MaskProperty = "_Mask";

    private const float StillSpeedSquared = 1e-10f;

    private Graphic? graphic;
    private bool destroyed;

    [Stored]
    public int materialIndex { get; set; }

    /// <summary>UV per second.</summary>
    [Stored]
    public Vector2 maintexSpeed { get; set; }

    /// <summary>Where <see cref="TurnOn"/> starts the main texture.</summary>
    [Stored]
    public Vector2 maintexOffset { get; set; }

    [Stored]
    public Vector2 cutoutSpeed { get; set; }

    [Stored]
    public Vector2 cutoutOffset { get; set; }

    [Stored]
    public Vector2 maskSpeed { get; set; }

    [Stored]
    public Vector2 maskOffset { get; set; }

    /// <summary>Scroll on unscaled time, so a time scale of 0 does not stop it.</summary>
    [Stored]
    public bool ignoreTimescale { get; set; }

    public bool isPlaying { get; private set; }

    public float speedScale { get; private set; } = 1f;

    public Vector2 _curMaintexOffset { get; private set; }

    public Vector2 _curCutoutOffset { get; private set; }

    public Vector2 _curMaskOffset { get; private set; }

    /// <summary>The scrolled material: the renderer's copy, or the UI graphic's own copy once it is drawn.</summary>
    public Material? _mat { get; private set; }

    public bool hasCutout { get; private set; }

    public bool hasMask { get; private set; }

    public int canvasUpdateOrder => OrderedCanvasUpdateRegistry.afterReplaceMaterial;

    Transform? ICanvasElement.Transform => Transform;

    bool ICanvasElement.IsDestroyed => destroyed;

    /// <summary>Plays from the configured start offsets.</summary>
    [LuaMember]
    public void TurnOn()
    {
        (_curMaintexOffset, _curCutoutOffset, _curMaskOffset) = (maintexOffset, cutoutOffset, maskOffset);
        isPlaying = true;
    }

    [LuaMember]
    public void TurnOff() => isPlaying = false;

    [LuaMember]
    public void Pause() => isPlaying = false;

    /// <summary>Plays on from the current offsets.</summary>
    [LuaMember]
    public void Resume() => isPlaying = true;

    /// <summary>Multiplies every scroll speed from the next frame.</summary>
    [LuaMember]
    public void SetSpeedScale(float scale) => speedScale = scale;

    public void Rebuild(CanvasUpdatePhase phase)
    {
        if (graphic is { IsDestroyed: false } && graphic.CanvasRenderer.Material is { } own) Write(own);
    }

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }

    protected override void Awake()
    {
        if (GetComponent<Renderer>() is { } renderer)
        {
            var copies = renderer.Materials;
            if (materialIndex >= 0 && materialIndex < copies.Count && copies[materialIndex] is { } material) Bind(material);
            return;
        }
        if (GetComponent<Graphic>() is not { } target) return;
        graphic = target;
        // Under a mask the drawn material is a shared stencil variant, so the copy is forced.
        var ensurer = this.GetOrAddComponent<UIMaterialInstanceEnsurer>(out var added);
        if (added) ensurer.forceCreateInstance = true;
    }

    protected override void OnEnable()
    {
        if (graphic is not null) _ = OrderedCanvasUpdateRegistry.Instance;
    }

    protected override void Update()
    {
        if (!isPlaying || (_mat is null && graphic is null)) return;
        var delta = (ignoreTimescale ? Time.UnscaledDeltaTime : Time.DeltaTime) * speedScale;
        if (Moves(maintexSpeed)) _curMaintexOffset += maintexSpeed * delta;
        if (Moves(cutoutSpeed)) _curCutoutOffset += cutoutSpeed * delta;
        if (Moves(maskSpeed)) _curMaskOffset += maskSpeed * delta;
        if (graphic is null) Write(_mat!);
        else OrderedCanvasUpdateRegistry.Instance?.RegisterOnce(this, CanvasUpdatePhase.LatePreRender);
    }

    protected override void OnDestroy() => destroyed = true;

    private static bool Moves(Vector2 speed) => speed.LengthSquared() >= StillSpeedSquared;

    private void Bind(Material material)
    {
        _mat = material;
        hasCutout = material.HasProperty(CutoutProperty);
        hasMask = material.HasProperty(MaskProperty);
    }

    private void Write(Material material)
    {
        if (!ReferenceEquals(material, _mat)) Bind(material);
        if (material.IsDestroyed) return;
        if (Moves(maintexSpeed)) material.SetTextureOffset(MaterialUtils.MainTextureProperty, _curMaintexOffset);
        if (hasCutout && Moves(cutoutSpeed)) material.SetTextureOffset(CutoutProperty, _curCutoutOffset);
        if (hasMask && Moves(maskSpeed)) material.SetTextureOffset(MaskProperty, _curMaskOffset);
    }
}
