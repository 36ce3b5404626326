using Gantry.Engine.Animation;

namespace Gantry.Entity.Models;

// The animator's Lua face. Every operation tolerates a missing animator (nothing, 0 or false); the
// parameter operations know only the names listed once the animator initialised.
public sealed partial class ModelAux
{
    /// <summary>The step that evaluates the animator now.</summary>
    private const float EvaluateStep = 0.001f;

    /// <summary>The name of the state the <c>PlayIdle</c> event plays.</summary>
    public const string IdleState = "idle";

    private Animator? Live => IsAlive(MainAnimator) ? MainAnimator : null;

    /// <summary>Plays the state (on the first layer that has it) from its start.</summary>
    public void PlayAnimator(string name) => Live?.Play(name, -1, 0f);

    public void PlayAnimatorNow(string name)
    {
        PlayAnimator(name);
        UpdateAnimationNow();
    }

    public void UpdateAnimationNow() => Live?.Update(EvaluateStep);

    public void PlayAnimatorIfNot(string name)
    {
        if (Live is { } animator && !animator.GetCurrentAnimatorStateInfo(0).IsName(name)) PlayAnimator(name);
    }

    public void PlayAnimatorWithNTime(string name, float normalizedTime) => Live?.Play(name, -1, normalizedTime);

    /// <summary>Cross-fades to the state over <paramref name="duration"/> seconds, starting <paramref name="startOffset"/> seconds into it; only while the animator is active and enabled.</summary>
    public void PlayAnimatorByDuration(string name, float duration, float startOffset = 0f)
    {
        if (Live is { IsActiveAndEnabled: true } animator) animator.CrossFadeInFixedTime(name, duration, -1, startOffset);
    }

    /// <summary>Sets the trigger parameter <paramref name="cond"/>.</summary>
    public void PlayAnimatorByCondition(string cond) => Live?.SetTrigger(cond);

    public void ResetParametersTrigger()
    {
        if (Live is not { } animator) return;
        foreach (var parameter in animator.Parameters)
        {
            if (parameter.Type == AnimatorControllerParameterType.Trigger) animator.ResetTrigger(parameter.Name);
        }
    }

    public float GetCurStateTime() => Live?.GetCurrentAnimatorStateInfo(0).NormalizedTime ?? 0f;

    public int GetCurStateNamehash() => Live?.GetCurrentAnimatorStateInfo(0).ShortNameHash ?? 0;

    public bool GetCurAnimStateByName(string name) => Live?.GetCurrentAnimatorStateInfo(0).IsName(name) ?? false;

    /// <summary>The length of layer 0's current state when it has that name, else 0.</summary>
    public float GetAnimationLength(string name) =>
        Live?.GetCurrentAnimatorStateInfo(0) is { } info && info.IsName(name) ? info.Length : 0f;

    /// <summary>The length of the controller's first clip of that name, else 0.</summary>
    public float GetAnimationLength2(string name) =>
        Live?.RuntimeAnimatorController?.AnimationClips.FirstOrDefault(clip => clip.Name == name)?.Length ?? 0f;

    /// <summary>Wraps the current controller in a new override controller ("runtimeController") and plays that.</summary>
    public void AnimatorToOverride()
    {
        if (Live is { RuntimeAnimatorController: { } controller } animator) animator.RuntimeAnimatorController = new AnimatorOverrideController(controller);
    }

    public void SetAnimatorNoCulling() => SetAnimatorCullingMode(AnimatorCullingMode.AlwaysAnimate);

    /// <summary>Remembers the culling mode, then sets <paramref name="mode"/>.</summary>
    public void SetAnimatorCullingMode(AnimatorCullingMode mode)
    {
        if (Live is not { } animator) return;
        oriCullingMode = animator.CullingMode;
        animator.CullingMode = mode;
    }

    public void ResetCullingMode()
    {
        if (Live is { } animator && animator.CullingMode != oriCullingMode) animator.CullingMode = oriCullingMode;
    }

    public void SetAnimatorLayerWeight(int layer, float weight) => Live?.SetLayerWeight(layer, weight);

    /// <summary>Kept for the scripts that call it; blend trees are driven by their parameters.</summary>
    public void SetBlendTreeParam(string name, float value)
    {
    }

    public void PauseOn() => SetSpeed(0f);

    public void PauseOff() => SetSpeed(1f);

    public bool SetFloatParam(string name, float value) => SetParam(name, animator => animator.SetFloat(name, value));

    public bool SetBoolParam(string name, bool value) => SetParam(name, animator => animator.SetBool(name, value));

    public bool SetIntParam(string name, int value) => SetParam(name, animator => animator.SetInteger(name, value));

    public float GetFloatParam(string name) => HasParam(name) ? Live!.GetFloat(name) : 0f;

    public bool GetBoolParam(string name) => HasParam(name) && Live!.GetBool(name);

    public int GetIntParam(string name) => HasParam(name) ? Live!.GetInteger(name) : 0;

    /// <summary>Whether the animator has that parameter; every name is unknown until it initialised.</summary>
    public bool HasParam(string name) => Live is not null && animatorParamList.Contains(name);

    public void SetRootMotionActive(bool active)
    {
        if (Live is { } animator) animator.ApplyRootMotion = active;
    }

    /// <summary>Stops the root's animator and binds it to the bones as they are.</summary>
    public void RebindAnim() => GetComponent<Animator>()?.Rebind();

    private void SetSpeed(float speed)
    {
        if (Live is { } animator) animator.Speed = speed;
    }

    private bool SetParam(string name, Action<Animator> set)
    {
        if (!HasParam(name)) return false;
        set(Live!);
        return true;
    }
}
