using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Effect;

/// <summary>
/// Mixes the trail renderer on its object over <see cref="TotalLifeTime"/> seconds once played:
/// each material's colour by <see cref="ColorMixer"/> and the width by <see cref="WidthMixer"/>
/// over the life fraction. The colour of a material is the first of "_TintColor", "_Color",
/// "_BaseColor" and "_MainColor" it has, recorded per material on first use; a material with
/// none is left alone. Stopping leaves the trail to the play tree, which clears it.
/// </summary>
[StoredType("TrailEffectMate")]
public sealed class TrailEffectMate : BaseEffectMate
{
    private readonly MixedLifeTime life = new();

    [Stored]
    public float TotalLifeTime { get; set; } = 1f;

    [Stored]
    public bool UseWidthMixer { get; set; }

    [Stored]
    public AnimationCurve? WidthMixer { get; set; }

    [Stored]
    public bool UseColorMixer { get; set; }

    [Stored]
    public Gradient? ColorMixer { get; set; }

    [Stored]
    public bool AutoShutShadow { get; set; } = true;

    [Stored]
    public bool PlayOnAwake { get; set; }

    /// <summary>Scale the trail's width by the object's world x scale when the mate starts.</summary>
    [Stored]
    public bool hierarchyScale { get; set; }

    public static readonly IReadOnlyList<int> shaderPropertyList =
        [ShaderPropertyIds.Of("_TintColor"), ShaderPropertyIds.Of("_Color"), ShaderPropertyIds.Of("_BaseColor"), ShaderPropertyIds.Of("_MainColor")];

    /// <summary>Per material of the trail, the colour it had when first mixed (null where it has no colour property).</summary>
    public List<Color?> oriShaderColor { get; } = [];

    /// <summary>Per material of the trail, the colour property mixed (null where it has none).</summary>
    public List<int?> colorPropertyIds { get; } = [];

    public bool materialInited { get; private set; }

    public float oriWidthMultier { get; private set; }

    public TrailRenderer? render { get; private set; }

    public float timePassedFromStart => life.TimePassedFromStart;

    public bool isPlaying => life.IsPlaying;

    public override void Play() => life.Play();

    public override void Stop() => life.Stop();

    protected override void Start()
    {
        render = SceneObject.GetComponent<TrailRenderer>();
        if (render is not { } trail) return;
        if (AutoShutShadow) trail.ShadowCastingMode = ShadowCastingMode.Off;
        if (hierarchyScale) trail.WidthMultiplier *= Transform.LossyScale.X;
        oriWidthMultier = trail.WidthMultiplier;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        if (!isPlaying || render is not { } trail || !IsAlive(trail)) return;
        var (fraction, ended) = life.Advance(SceneObject.World.Loop.Time.DeltaTime, TotalLifeTime);
        if (UseColorMixer) MixColors(trail, MixedLifeTime.Tint(ColorMixer, fraction));
        if (UseWidthMixer) trail.WidthMultiplier = MixedLifeTime.Width(WidthMixer, fraction) * oriWidthMultier;
        if (ended) Stop();
    }

    private void MixColors(TrailRenderer trail, Color tint)
    {
        var materials = trail.Materials;
        if (!materialInited)
        {
            materialInited = true;
            foreach (var material in materials)
            {
                var id = material is null ? null : shaderPropertyList.Cast<int?>().FirstOrDefault(candidate => material.HasProperty(candidate!.Value));
                colorPropertyIds.Add(id);
                oriShaderColor.Add(id is { } found ? material!.GetColor(found) : null);
            }
        }
        for (var i = 0; i < materials.Count && i < colorPropertyIds.Count; i++)
        {
            if (materials[i] is { } material && colorPropertyIds[i] is { } id && oriShaderColor[i] is { } original) material.SetColor(id, tint * original);
        }
    }
}
