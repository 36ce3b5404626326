using Gantry.Lua;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>One aspect of an item (its offset, rotation, scale, alpha, size, clip, sound or event) as a function of its own progress, 1 being the item at rest.</summary>
[LuaExport]
public interface IAni
{
    float duration { get; }

    float delay { get; }

    bool active { get; }

    bool revertPurpose { get; set; }

    /// <summary>The element's own progress, 0 to 1, after <paramref name="elapsedTime"/> seconds of the item's animation.</summary>
    float GetClampedProgress(float elapsedTime);

    /// <summary>Shows <paramref name="progress"/> on the item of <paramref name="context"/>; the record is null when the group samples an item that has none.</summary>
    void DoApplyProgress(GroupAniBase groupAni, GroupAniContext context, float progress, bool reverse, PlayTiming timing, LayoutPlayInfo? layoutPlayInfo);

    void Init(AniParamBase param, GroupAniBase groupAni);
}
