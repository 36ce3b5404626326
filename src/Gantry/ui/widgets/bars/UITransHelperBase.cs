using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;

namespace Gantry.UI.Widgets.Bars;

/// <summary>
/// Feeds a transition shader on the object's image (or raw image): the transition's values are
/// written when the object is shown and put back to their start when it is hidden, so the
/// transition runs from its beginning at every showing.
/// </summary>
public abstract class UITransHelperBase : Behaviour
{
    protected Material? mat;

    public void Play()
    {
        if (mat is not null) SetProperty();
    }

    public void Reset()
    {
        if (mat is not null) ResetProperty();
    }

    /// <summary>Finds the material, again when forced; without a graphic the known one stays.</summary>
    public void InitMat(bool force)
    {
        if (mat is not null && !force) return;
        if (TransitionMaterial.HasGraphic(SceneObject)) mat = TransitionMaterial.Of(SceneObject);
    }

    protected abstract void SetProperty();

    protected abstract void ResetProperty();

    protected override void OnEnable()
    {
        InitMat(false);
        Play();
    }

    protected override void OnDisable() => Reset();
}
