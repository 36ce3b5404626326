using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>
/// Base of the effect components the sequencer adds to its targets. Items only collect values
/// while they are sampled; the component applies them once, after all per-frame updates.
/// </summary>
public abstract class UITweenBehaviour : Behaviour
{
    private Graphic? _graphic;
    private bool graphicLookedUp;

    /// <summary>Set by a sample that left work for <see cref="ApplyBatch"/>.</summary>
    public bool needBatch { get; set; }

    public Graphic? graphic
    {
        get
        {
            if (!graphicLookedUp || (_graphic is not null && !IsAlive(_graphic))) (_graphic, graphicLookedUp) = (GetComponent<Graphic>(), true);
            return _graphic;
        }
    }

    public abstract void ApplyBatch();

    // Added at run time by the sequencer: never part of a saved template.
    protected override void Awake() => HideFlags = HideFlags.HideAndDontSave | HideFlags.HideInInspector;

    protected override void LateUpdate()
    {
        if (!needBatch) return;
        needBatch = false;
        ApplyBatch();
    }
}
