using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Layout;

/// <summary>
/// The base of the fitters, which size their own rect. A change of a setting, of the rect's size
/// or of the object's children queues the layout for the next canvas update.
/// </summary>
public abstract class LayoutSelfController : Behaviour, ILayoutSelfController
{
    public RectTransform RectTransform => SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The rect properties this fitter drives, recorded again at each rebuild.</summary>
    protected DrivenRectTracker Tracker { get; } = new();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Stores a new value and queues a rebuild; the same value changes nothing.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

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
