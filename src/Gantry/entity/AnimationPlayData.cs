using Gantry.Engine.Loop;
using Gantry.Lua;
using Gantry.Resource.Loaders;

namespace Gantry.Entity;

/// <summary>One play of <see cref="AnimationHelper"/>: the routine watching it, who hears its end, and the clip loader it holds (none for an animator play).</summary>
public sealed class AnimationPlayData
{
    public Routine? coPlaying { get; set; }

    public LuaFunction? finishCallback { get; set; }

    public LuaFunction? timeLeftCallBack { get; set; }

    /// <summary>The framework's own listener for the end, beside or instead of a script's.</summary>
    public Action<bool>? finishAction { get; set; }

    public AnimClipLoader? clipLoader { get; set; }

    public bool isClip => clipLoader is not null;
}
