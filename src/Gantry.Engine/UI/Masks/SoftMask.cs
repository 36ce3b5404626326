using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Masks;

/// <summary>
/// Cuts the graphics below this object to a rectangle on screen: its own rect, or
/// <see cref="SeparateMask"/> when set. Inverted, it shows them everywhere except inside the
/// rectangle (a hole); <see cref="InvertOutsides"/> decides what shows outside it. Graphics with
/// the default UI material draw with the soft-masked shader; others are left as they are.
/// </summary>
[StoredType("SoftMask")]
public sealed class SoftMask : Behaviour
{
    private readonly Dictionary<Material, Material> maskedCopies = new(ReferenceEqualityComparer.Instance);
    private bool invertMask;
    private bool invertOutsides;
    private Vector4 screenRect;
    private bool placed;

    /// <summary>How the masks' generated resources are destroyed (a number the scripts pass).</summary>
    public static int DestroyMethod { get; set; }

    /// <summary>While set, a mask placed once keeps its rectangle instead of following its rect every frame: a saving for still screens.</summary>
    public static bool SkipLateUpdate { get; set; }

    /// <summary>Shows the graphics outside the mask rectangle instead of inside it.</summary>
    [Stored("invertMask")]
    public bool InvertMask
    {
        get => invertMask;
        set { invertMask = value; WriteSettings(); }
    }

    /// <summary>Shows the graphics beyond the mask's area (outside the rectangle, for a rectangular mask).</summary>
    [Stored("invertOutsides")]
    public bool InvertOutsides
    {
        get => invertOutsides;
        set { invertOutsides = value; WriteSettings(); }
    }

    /// <summary>The rect that shapes the mask instead of this object's own.</summary>
    [Stored("separateMask")]
    public RectTransform? SeparateMask { get; set; }

    /// <summary>The nearest enabled soft mask strictly above a graphic, or null.</summary>
    public static SoftMask? Above(Graphic graphic)
    {
        for (var node = graphic.Transform.Parent; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<SoftMask>() is { IsActiveAndEnabled: true } mask) return mask;
        }
        return null;
    }

    /// <summary>The soft-masked form of a default UI material, made once per base material; other materials unchanged.</summary>
    public Material MaskedMaterial(Material baseMaterial)
    {
        if (baseMaterial.ShaderName != BuiltinShaders.UIDefault) return baseMaterial;
        foreach (var dead in maskedCopies.Keys.Where(key => !EngineObject.IsAlive(key)).ToList()) Forget(dead);
        if (maskedCopies.TryGetValue(baseMaterial, out var copy)) return copy;
        copy = new Material(baseMaterial)
        {
            Name = baseMaterial.Name + " (Soft Masked)",
            Shader = Shader.Find(BuiltinShaders.UISoftMasked)!,
            HideFlags = HideFlags.HideAndDontSave,
        };
        maskedCopies[baseMaterial] = copy;
        WriteSettings(copy);
        return copy;
    }

    /// <summary>Places the mask rectangle for the draw that follows, from where its rect lands on screen.</summary>
    internal void PlaceOnScreen(Func<Transform, ScreenProjector> projectorFor)
    {
        if (SkipLateUpdate && placed) return;
        var rect = SeparateMask is { } separate && EngineObject.IsAlive(separate) ? separate : SceneObject.RectTransform;
        if (rect is null) return;
        var local = rect.Rect;
        var projector = projectorFor(rect);
        var corners = new[] { local.Min, new Vector2(local.XMin, local.YMax), local.Max, new Vector2(local.XMax, local.YMin) }
            .Select(corner => projector.Project(corner)).ToArray();
        var screen = corners.All(point => point is not null)
            ? new Vector4(corners.Min(p => p!.Value.X), corners.Min(p => p!.Value.Y), corners.Max(p => p!.Value.X), corners.Max(p => p!.Value.Y))
            : Vector4.Zero;
        screenRect = screen;
        placed = true;
        foreach (var copy in maskedCopies.Values) copy.SetVector("_SoftMaskRect", screen);
    }

    protected override void Awake() => SceneObject.AddComponent<RectTransform>();

    protected override void OnEnable() => MaskUtilities.NotifyMaterialChanged(Transform);

    protected override void OnDisable()
    {
        placed = false;
        foreach (var key in maskedCopies.Keys.ToList()) Forget(key);
        MaskUtilities.NotifyMaterialChanged(Transform);
    }

    private void Forget(Material baseMaterial)
    {
        EngineObject.Destroy(maskedCopies[baseMaterial]);
        maskedCopies.Remove(baseMaterial);
    }

    private void WriteSettings()
    {
        foreach (var copy in maskedCopies.Values) WriteSettings(copy);
    }

    private void WriteSettings(Material copy)
    {
        copy.SetVector("_SoftMaskRect", screenRect);
        copy.SetFloat("_SoftMaskInvert", invertMask ? 1 : 0);
        copy.SetFloat("_SoftMaskInvertOutsides", invertOutsides ? 1 : 0);
    }
}
