using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Scales its object uniformly with the aspect-ratio fitter above it, so content made for the
/// fitter's recorded size keeps its proportions: the fitter's driving side (width or height, by its
/// mode) over its recorded length gives the scale.
/// </summary>
[StoredType("AspectRatioFitterChild")]
public sealed class AspectRatioFitterChild : Behaviour
{
    public const string NoFitterMessage = "No AspectRatioFitter above this object: run RecordSize in the editor.";
    public const string NotRecordedMessage = "The AspectRatioFitter's size was never recorded: run RecordSize in the editor.";

    private readonly DrivenRectTracker _tracker = new();

    [Stored("fitter")]
    public AspectRatioFitter? fitter { get; set; }

    /// <summary>The fitter's width and height when the size was recorded.</summary>
    [Stored("originalSrcRect")]
    public Vector2 originalSrcRect { get; set; }

    /// <summary>The object's scale at the recorded size.</summary>
    [Stored("originalScale")]
    public Vector3 originalScale { get; set; } = Vector3.One;

    public string? _erroMessage { get; private set; }

    public bool showErrorMessage => _erroMessage is not null;

    public DrivenRectTracker Tracker => _tracker;

    /// <summary>Finds the fitter above and records its size as the one the content was made for.</summary>
    public void RecordSize()
    {
        fitter = SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<AspectRatioFitter>(includeInactive: true);
        originalSrcRect = fitter?.RectTransform.Rect.Size ?? Vector2.Zero;
        Check();
    }

    public void Check()
    {
        _erroMessage = null;
        if (fitter is null) _erroMessage = NoFitterMessage;
        if (originalSrcRect.LengthSquared() < 1e-10f) _erroMessage = NotRecordedMessage;
    }

    public void Adapt()
    {
        _tracker.Clear();
        if (fitter is null || originalSrcRect.LengthSquared() < 1e-10f || SceneObject.RectTransform is not { } rect) return;
        var fitterSize = fitter.RectTransform.Rect.Size;
        switch (DrivingAxis(fitter))
        {
            case RectAxis.Horizontal:
                Apply(rect, fitterSize.X / originalSrcRect.X);
                break;
            case RectAxis.Vertical:
                Apply(rect, fitterSize.Y / originalSrcRect.Y);
                break;
            default:
                Revert();
                break;
        }
    }

    public void Apply(RectTransform rect, float scale)
    {
        _tracker.Add(rect, DrivenProperties.Scale);
        rect.LocalScale = originalScale * scale;
    }

    public void Revert()
    {
        _tracker.Clear();
        Transform.LocalScale = originalScale;
    }

    protected override void Awake() => Check();

    protected override void OnEnable() => Adapt();

    protected override void OnDisable() => Revert();

    protected override void OnRectSizeChanged() => Adapt();

    /// <summary>
    /// The fitter's side that sets the scale: the controlling side, or for fitting and enveloping the
    /// side bound by the canvas's aspect against the fitter's; null when it cannot be told.
    /// </summary>
    private static RectAxis? DrivingAxis(AspectRatioFitter fitter)
    {
        switch (fitter.AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                return RectAxis.Horizontal;
            case AspectMode.HeightControlsWidth:
                return RectAxis.Vertical;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (CanvasScaler.Of(fitter.SceneObject)?.SceneObject.RectTransform is not { } canvas || canvas.Rect.Height == 0) return null;
                var canvasIsWider = canvas.Rect.Width / canvas.Rect.Height > fitter.AspectRatio;
                return canvasIsWider == (fitter.AspectMode == AspectMode.EnvelopeParent) ? RectAxis.Horizontal : RectAxis.Vertical;
            default:
                return null;
        }
    }
}
