using System.Collections;
using Gantry.Engine.Animation;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Lists;

// The delayed fill: a fresh window's cells appear one by one, each playing its "ListUp" or "ListDown" clip.
public abstract partial class LoopScrollRect
{
    private const string ListUpMark = "ListUp";
    private const string ListDownMark = "ListDown";
    private const float FinalPoseTime = 1f;

    private Routine? delayLoadCo;
    private bool isNewInstantiating;
    private bool aniNameIsInit;
    private string? listUpAniName;
    private string? listDownAniName;

    /// <summary>True while a delayed fill runs.</summary>
    [Gantry.Lua.LuaHide]
    public bool IsNewInstantiating => isNewInstantiating;

    private void StartDelayedFill(float sizeToFill, float sizeFilled, bool isAllRefill)
    {
        StopOnRunner(ref delayLoadCo);
        // The pause holds from the request: this frame's own row update must not fill the window at once.
        isNewInstantiating = true;
        delayLoadCo = CoreRunner.GetRunner()?.StartRoutine(InstantiateNewCell(sizeToFill, sizeFilled, isAllRefill));
    }

    private IEnumerator InstantiateNewCell(float sizeToFill, float sizeFilled, bool isAllRefill)
    {
        yield return WaitForEndOfFrame.Instance;
        while (IsAlive(this) && LeavesViewToFill(sizeToFill, sizeFilled))
        {
            var row = new DelayedRow();
            yield return reverseDirection ? DelayedRowAtStart(row) : DelayedRowAtEnd(row);
            if (!IsAlive(this)) yield break;
            threshold = Math.Max(threshold, row.Size * 1.5f);
            if (row.Size <= 0) break;
            if (isRadioWidth && !radioedWidth)
            {
                sizeToFill += row.Size * sizeFilledScale;
                radioedWidth = true;
            }
            sizeFilled += row.Size;
        }
        if (!IsAlive(this)) yield break;
        if (isAllRefill) ResetContentPosition();
        isNewInstantiating = false;
        delayLoadCo = null;
    }

    private IEnumerator DelayedRowAtEnd(DelayedRow row)
    {
        var count = contentConstraintCount - ContentChildCount % contentConstraintCount;
        for (var i = 0; i < count && !fillStopped && itemTypeEnd < TotalCount; i++)
        {
            yield return new WaitSeconds(delayLoadTime);
            if (!IsAlive(this) || itemTypeEnd >= TotalCount || InstantiateNextItem(itemTypeEnd) is not { } cell) yield break;
            row.Size = Math.Max(row.Size, GetSize(cell));
            itemTypeEnd++;
            PlayLoadAnimation(cell.SceneObject, isUp: true);
        }
    }

    private IEnumerator DelayedRowAtStart(DelayedRow row)
    {
        for (var i = 0; i < contentConstraintCount && !fillStopped && itemTypeStart > 0; i++)
        {
            yield return new WaitSeconds(delayLoadTime);
            if (!IsAlive(this) || itemTypeStart < 1 || InstantiateNextItem(itemTypeStart - 1) is not { } cell) yield break;
            itemTypeStart--;
            cell.SetAsFirstSibling();
            row.Size = Math.Max(row.Size, GetSize(cell));
            PlayLoadAnimation(cell.SceneObject, isUp: false);
        }
    }

    /// <summary>Plays the cell's "ListUp" (added at the end) or "ListDown" (added at the start) clip; a cell without either shows every clip's final pose.</summary>
    private void PlayLoadAnimation(SceneObject cell, bool isUp)
    {
        if (!delayLoadCell || cell.GetComponent<LegacyAnimation>() is not { } animation) return;
        if (!aniNameIsInit) FindLoadClipNames(animation);
        var clip = isUp ? listUpAniName : listDownAniName;
        if (clip is not null) animation.Play(clip);
        if (animation.IsPlayingAny) return;
        foreach (var state in animation.States)
        {
            state.Enabled = true;
            state.Time = FinalPoseTime;
            animation.Sample();
            state.Enabled = false;
        }
    }

    /// <summary>Shows every load clip of the cell that has begun in its final pose at once (with delayed loading on).</summary>
    public void ResetLoadAnimation(SceneObject? cell)
    {
        if (!delayLoadCell || !IsAlive(cell) || cell!.GetComponent<LegacyAnimation>() is not { } animation) return;
        foreach (var state in animation.States)
        {
            if (state.Time == 0) continue;
            state.Time = FinalPoseTime;
            animation.SampleAt(state.Clip, FinalPoseTime);
        }
    }

    private void FindLoadClipNames(LegacyAnimation animation)
    {
        foreach (var state in animation.States)
        {
            if (state.Name.Contains(ListUpMark, StringComparison.Ordinal)) listUpAniName = state.Name;
            if (state.Name.Contains(ListDownMark, StringComparison.Ordinal)) listDownAniName = state.Name;
        }
        aniNameIsInit = true;
    }

    /// <summary>The size one delayed row added, filled in while its routine runs.</summary>
    private sealed class DelayedRow
    {
        public float Size;
    }
}
