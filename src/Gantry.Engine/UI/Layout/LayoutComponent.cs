using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Layout;

/// <summary>
/// The base of the layout groups and fitters. A change of a setting (to a new value), of the rect's
/// size, of the object's children or of the component's enabled state queues the layout for the
/// next canvas update.
/// </summary>
public abstract class LayoutComponent : Behaviour
{
    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The rect properties this component drives, recorded again at each rebuild.</summary>
    protected DrivenRectTracker Tracker { get; } = new();

    /// <summary>Stores a new value and queues a rebuild; the same value changes nothing.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Queues this component's layout for the next canvas update.</summary>
    protected void SetDirty()
    {
        if (IsAttached && IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void Awake() => SceneObject.AddComponent<RectTransform>();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        Tracker.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnRectSizeChanged() => SetDirty();

    protected override void OnChildrenChanged() => SetDirty();
}
