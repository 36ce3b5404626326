using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Moves an element by <see cref="offset"/> only while the canvas is drawn: the manager adds it in the
/// last step before drawing and takes it off at the end of the frame, so layout and logic always see
/// the undisturbed position.
/// </summary>
[StoredType("AnchoredPositionOffset")]
public sealed class AnchoredPositionOffset : Behaviour
{
    private RectTransform? rectTransform;

    [Stored("offset")]
    public Vector2 offset { get; set; }

    /// <summary>True between an <see cref="Apply"/> and the <see cref="Revert"/> that undoes it.</summary>
    public bool applied { get; private set; }

    /// <summary>What the latest apply added; zero when it added nothing, so a revert never takes off more than was put on.</summary>
    private Vector2 lastOffset;

    public void Apply()
    {
        if (applied) Revert();
        applied = true;
        if (rectTransform is null || offset.LengthSquared() < 1e-10f) return;
        rectTransform.AnchoredPosition += offset;
        lastOffset = offset;
    }

    public void Revert()
    {
        if (!applied) return;
        if (rectTransform is not null) rectTransform.AnchoredPosition -= lastOffset;
        lastOffset = Vector2.Zero;
        applied = false;
    }

    protected override void Awake() => rectTransform = SceneObject.RectTransform;

    protected override void OnEnable() => AnchoredPositionOffsetManager.Instance?.Register(this);

    // Reverting here keeps an element switched off between drawing and the end of the frame from keeping its offset for good.
    protected override void OnDisable()
    {
        Revert();
        if (!CoreRunner.isQuitApplication) AnchoredPositionOffsetManager.Instance?.UnRegister(this);
    }
}
