/*
 * Turns a button state into a clip on its player. PlayState either starts the clip at once,
 * cancelling any queued one, or hands the name to Queue. There a single coroutine polls each frame
 * until nothing it watches is playing, then starts the latest name.
 */
using System.Collections;
using Gantry.Engine.Loop;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.UI.Widgets.Buttons;

// State clips: played at once, or, for "Disabled" and "Select" with the queue on, once the button's
// player and the group animation around it are done.
public sealed partial class UIButtonEffect
{
    private string? queuedAni;
    private Routine? queueRoutine;

    private void PlayState(string name, bool sampleAtStart = false)
    {
        if (ani is null) return;
        if (queueAniEnabled && name is DISABLED or SELECTED)
        {
            Queue(name);
            return;
        }
        CancelQueue();
        ani.StartAni(name, sampleAtStart);
    }

    private void Queue(string name)
    {
        // Overwrites any waiting name, so "Disabled" followed by "Select" during one wait plays
        // only "Select".
        queuedAni = name;
        if (queueRoutine is { IsRunning: true } || !IsActiveAndEnabled) return;
        queueRoutine = StartRoutine(PlayQueuedWhenFree());
    }

    private void CancelQueue()
    {
        StopRoutine(queueRoutine);
        queueRoutine = null;
        queuedAni = null;
    }

    private IEnumerator PlayQueuedWhenFree()
    {
        // Both are looked up once per wait; changing queueAniWaitFor midway affects only the next
        // coroutine.
        var waitFor = queueAniWaitFor ?? ani!;
        var group = Transform.Parent?.SceneObject.GetComponentInParent<GroupAniBase>();
        while (true)
        {
            yield return null;
            if (waitFor.isPlaying is not null || (group is not null && group.IsPlaying(group.GetIndexByTransform(Transform)))) continue;
            // Fields are cleared before the clip starts, so a later request begins a new wait.
            var name = queuedAni;
            queuedAni = null;
            queueRoutine = null;
            if (name is not null) ani!.StartAni(name);
            yield break;
        }
    }
}
