using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Lua;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.UI.Widgets.Anim;

/// <summary>One named clip of a <see cref="UIAni2"/>: what it plays (by <see cref="type"/>) and the state of its current play.</summary>
[StoredType("UIAniClip")]
public sealed class UIAniClip
{
    [Stored]
    public string name = "";

    /// <summary>The source the author picked; only the authoring tools read it.</summary>
    [Stored]
    public EngineObject? rawClip;

    [Stored]
    public UIAniClipType type = UIAniClipType.Clip;

    /// <summary>Types 1 and 4: a legacy clip, or an animator clip.</summary>
    [Stored]
    public AnimationClip? clipAni;

    /// <summary>Type 2.</summary>
    [Stored]
    public TweenAnimation? clipDotween;

    /// <summary>Type 3.</summary>
    [Stored]
    public Scale3DTweenConfigAsset? clipS3DDotweenAsset;

    /// <summary>Type 4 without a clip.</summary>
    [Stored]
    public AnimationClip1FrameDumpData? clip1Frame;

    /// <summary>Type 5.</summary>
    [Stored]
    public Sprite? sourceImage;

    /// <summary>Type 6.</summary>
    [Stored]
    public Texture? sourceTexture;

    /// <summary>Type 7.</summary>
    [Stored]
    public GroupAniSweep? groupAni;

    /// <summary>Marks a transform-state clip; only queried.</summary>
    [Stored]
    public bool transformState;

    public bool isPause;

    /// <summary>Legacy clip time saved at a pause, in seconds.</summary>
    public float pauseTime;

    /// <summary>The current play's callback; owned by the player.</summary>
    public LuaFunction? finishCallback;

    /// <summary>The legacy clip is stepped by the player on unscaled time.</summary>
    public bool useUnscaledTime;

    public bool isReverse;

    /// <summary>The animator state hash of the clip's name; -1 until computed.</summary>
    public int hash = -1;

    /// <summary>Seconds of the current play's timed loop; -1 for none.</summary>
    public float loopTime = -1f;

    /// <summary>Types 1 and 4 with a clip the legacy player plays.</summary>
    internal bool IsLegacyClip => IsClipType && clipAni is { Legacy: true };

    /// <summary>Types 1 and 4 with an animator clip, which needs an active object.</summary>
    internal bool IsAnimatorClip => IsClipType && clipAni is { Legacy: false };

    internal bool IsValidType => type is >= UIAniClipType.Clip and <= UIAniClipType.GroupAni;

    /// <summary>The name the legacy player knows the clip under.</summary>
    internal string ClipKey => clipAni is { Name.Length: > 0 } clip ? clip.Name : name;

    private bool IsClipType => type is UIAniClipType.Clip or UIAniClipType.ClipOr1Frame;
}
