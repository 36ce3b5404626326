using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Serialization;

namespace Gantry.Effect;

/// <summary>
/// Mixes the line renderer on its object over <see cref="TotalLifeTime"/> seconds once played:
/// its colours by <see cref="ColorMixer"/> and its width by <see cref="WidthMixer"/> over the life
/// fraction, from the values the line had when the mate started. At the end of the life the line is hidden.
/// </summary>
[StoredType("LineEffectMate")]
public sealed class LineEffectMate : BaseEffectMate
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

    public Color oriStartColor { get; private set; }

    public Color oriEndColor { get; private set; }

    public float oriWidthMultiplier { get; private set; }

    public LineRenderer? render { get; private set; }

    public float timePassedFromStart => life.TimePassedFromStart;

    public bool isPlaying => life.IsPlaying;

    public override void Play()
    {
        life.Play();
        if (render is { } line) line.Enabled = true;
    }

    public override void Stop()
    {
        life.Stop();
        if (render is { } line) line.Enabled = false;
    }

    protected override void Start()
    {
        render = SceneObject.GetComponent<LineRenderer>();
        if (render is not { } line) return;
        (oriStartColor, oriEndColor, oriWidthMultiplier) = (line.StartColor, line.EndColor, line.WidthMultiplier);
        if (AutoShutShadow) line.ShadowCastingMode = ShadowCastingMode.Off;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        if (!isPlaying || render is not { } line || !IsAlive(line)) return;
        var (fraction, ended) = life.Advance(SceneObject.World.Loop.Time.DeltaTime, TotalLifeTime);
        if (UseColorMixer)
        {
            var tint = MixedLifeTime.Tint(ColorMixer, fraction);
            (line.StartColor, line.EndColor) = (tint * oriStartColor, tint * oriEndColor);
        }
        if (UseWidthMixer) line.WidthMultiplier = MixedLifeTime.Width(WidthMixer, fraction) * oriWidthMultiplier;
        if (ended) Stop();
    }
}
