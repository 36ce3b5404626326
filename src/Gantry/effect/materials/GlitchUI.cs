using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Util;

namespace Gantry.Effect.Materials;

/// <summary>
/// A glitch over a UI graphic: the graphic draws with this component's glitch material (made from
/// <see cref="GlitchShader.Name"/> when none is set), whose properties the curve sets animate.
/// </summary>
[StoredType("GlitchUI")]
public sealed class GlitchUI : MaterialPropertyModifier, IMaterialModifier
{
    public const string _shader = GlitchShader.Name;

    private static readonly IReadOnlyList<string> _propDropDown =
        [GlitchShader.Blend, GlitchShader.Frequency, GlitchShader.Interference, GlitchShader.Noise, GlitchShader.ScanLine, GlitchShader.Colored, GlitchShader.ScanLineInvWidth];

    private Material? glitchMaterial;
    private Material? ownMaterial;

    /// <summary>The glitch material; setting one replaces the material the component made.</summary>
    [Stored]
    public Material? _material
    {
        get => glitchMaterial;
        set
        {
            if (ReferenceEquals(glitchMaterial, value)) return;
            if (!ReferenceEquals(value, ownMaterial)) DestroyOwnMaterial();
            glitchMaterial = value;
            Graphic?.SetMaterialDirty();
        }
    }

    [Stored]
    public Texture? tex1 { get; set; }

    [Stored]
    public Texture? tex2 { get; set; }

    private Graphic? Graphic => IsDestroyed ? null : GetComponent<Graphic>();

    public override Material? GetMaterial() => glitchMaterial;

    public override IReadOnlyList<string> GetDropDown() => _propDropDown;

    public Material GetModifiedMaterial(Material baseMaterial) => glitchMaterial ?? baseMaterial;

    /// <summary>The raw image on the object shows <see cref="tex2"/> when it showed <see cref="tex1"/>, otherwise <see cref="tex1"/>.</summary>
    public void ChangeTex()
    {
        if (GetComponent<RawImage>() is { } image) image.Texture = ReferenceEquals(image.Texture, tex1) ? tex2 : tex1;
    }

    protected override void Awake()
    {
        if (glitchMaterial is not null) return;
        glitchMaterial = ownMaterial = MaterialUtils.CreateMaterial(_shader);
    }

    protected override void OnEnable() => Graphic?.SetMaterialDirty();

    protected override void OnDisable() => Graphic?.SetMaterialDirty();

    protected override void OnDestroy() => DestroyOwnMaterial();

    private void DestroyOwnMaterial()
    {
        GantryUtils.Destroy(ownMaterial);
        ownMaterial = null;
    }
}
