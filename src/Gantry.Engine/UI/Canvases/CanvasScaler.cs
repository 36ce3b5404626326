using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Canvases;

/// <summary>
/// Sets the scale factor of the root canvas on its object before each frame is drawn. By default it
/// fits the design size 1920 x 1080 to the screen by width (match 0); see <see cref="CanvasScaleRule"/>.
/// </summary>
[StoredType("CanvasScaler")]
public sealed class CanvasScaler : Behaviour
{
    public static readonly Vector2 DesignSize = new(1920, 1080);

    [Stored("scaleMode")]
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    [Stored("referenceResolution")]
    public Vector2 ReferenceResolution { get; set; } = DesignSize;

    [Stored("matchMode")]
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 fits the width, 1 the height, values between blend the two.</summary>
    [Stored("matchWidthOrHeight")]
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The nearest scaler on or above an object, inactive ones included.</summary>
    public static CanvasScaler? Of(SceneObject sceneObject) => sceneObject.GetComponentInParent<CanvasScaler>(includeInactive: true);

    public float FactorFor(Vector2 screenSize) => ScaleMode == CanvasScaleMode.ConstantPixelSize
        ? ScaleFactor
        : CanvasScaleRule.ScaleFactor(screenSize, ReferenceResolution, MatchMode, MatchWidthOrHeight);
}
