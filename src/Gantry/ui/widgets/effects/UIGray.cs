using Gantry.Effect;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.UI.Widgets.Effects;

/// <summary>
/// Grays out the graphic beside it while enabled, by handing it a copy of its material with the
/// keyword "UI_GRAY". Every gray graphic with the same base material shares one copy, made for the
/// first and destroyed when the last one lets go. Only the default UI shader and its soft-masked
/// form gray; a graphic with another shader stays in colour.
/// </summary>
public sealed class UIGray : Behaviour, IMaterialModifier
{
    /// <summary>Grays the graphic out, or brings its colours back.</summary>
    public static void SetGray(Graphic? graphic, bool toGray)
    {
        if (!IsAlive(graphic)) return;
        graphic!.SceneObject.GetOrAddComponent<UIGray>().Enabled = toGray;
    }

    /// <summary>Grays out, or brings back, every image, then every raw image, then every label below the object, inactive ones included.</summary>
    public static void SetGraysBelow(SceneObject root, bool toGray)
    {
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true)) SetGray(image, toGray);
        foreach (var rawImage in root.GetComponentsInChildren<RawImage>(includeInactive: true)) SetGray(rawImage, toGray);
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true)) SetGray(label, toGray);
    }

    public const string GrayKeyword = BuiltinShaders.GrayKeyword;

    private static readonly HashSet<string> grayableShaders = new(StringComparer.Ordinal) { BuiltinShaders.UIDefault, BuiltinShaders.UISoftMasked };

    // One table per engine: parallel engines never share materials.
    private static readonly EngineSlot<Dictionary<Material, MaterialState>> materialStates =
        new(static () => new Dictionary<Material, MaterialState>(ReferenceEqualityComparer.Instance));

    private Graphic? graphic;

    /// <summary>The base material this component holds a gray copy of, or null.</summary>
    public Material? currentBaseMaterial { get; private set; }

    /// <summary>Base materials with a gray copy alive now, for tests.</summary>
    internal static int MaterialStateCount => materialStates.Value.Count;

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!IsActiveAndEnabled || !grayableShaders.Contains(baseMaterial.ShaderName)) return baseMaterial;
        if (!ReferenceEquals(baseMaterial, currentBaseMaterial))
        {
            if (currentBaseMaterial is { } old) UnregisterMaterial(old, this);
            currentBaseMaterial = baseMaterial;
        }
        return RegisterMaterial(baseMaterial, this);
    }

    /// <summary>Adds a holder of the base material's gray copy, making the copy for the first; returns the copy.</summary>
    public static Material RegisterMaterial(Material material, UIGray holder)
    {
        var states = materialStates.Value;
        if (!states.TryGetValue(material, out var state))
        {
            var copy = MaterialUtils.CopyMaterial(material);
            copy.EnableKeyword(GrayKeyword);
            states[material] = state = new MaterialState(copy);
        }
        state.holders.Add(holder);
        return state.modifiedMaterial;
    }

    /// <summary>Removes a holder; the last one destroys the gray copy.</summary>
    public static void UnregisterMaterial(Material material, UIGray holder)
    {
        var states = materialStates.Value;
        if (!states.TryGetValue(material, out var state) || !state.holders.Remove(holder) || state.holders.Count > 0) return;
        states.Remove(material);
        GantryUtils.Destroy(state.modifiedMaterial);
    }

    protected override void Awake() => graphic = GetComponent<Graphic>();

    protected override void OnEnable() => graphic?.SetMaterialDirty();

    protected override void OnDisable()
    {
        if (currentBaseMaterial is { } old) UnregisterMaterial(old, this);
        currentBaseMaterial = null;
        graphic?.SetMaterialDirty();
    }

    /// <summary>The gray copy of one base material and the components that use it.</summary>
    private sealed class MaterialState(Material modifiedMaterial)
    {
        public readonly HashSet<UIGray> holders = [];

        public readonly Material modifiedMaterial = modifiedMaterial;
    }
}
