namespace Gantry.UI.Widgets.Anim;

/// <summary>How a clip record plays; the numbers are stored in templates.</summary>
public enum UIAniClipType
{
    /// <summary>A legacy clip, or an animator state when the clip is not legacy.</summary>
    Clip = 1,

    /// <summary>Every tween of an authored tween component.</summary>
    Dotween = 2,

    /// <summary>A scale tween built from a tween-config asset.</summary>
    Scale3DConfig = 3,

    /// <summary>As <see cref="Clip"/> when a clip is set, else a one-frame dump.</summary>
    ClipOr1Frame = 4,

    Sprite = 5,

    Texture = 6,

    /// <summary>Every item of a group animation, for its In animation.</summary>
    GroupAni = 7,
}
