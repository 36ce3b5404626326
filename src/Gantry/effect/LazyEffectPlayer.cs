using System.Collections;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Resource.Companions;
using Gantry.Runtime;
using Gantry.UI.Widgets.Masks;
using Gantry.Util;

namespace Gantry.Effect;

/// <summary>
/// Plays the pooled effect at <see cref="EffectPath"/> on a widget node: it asks the
/// <see cref="EffectFactory"/> for the effect when enabled or when a script asks, hangs the spawned
/// instance under the node, keeps its layer, sorting order, mask and alpha in step with the canvas
/// above, and gives it back when stopped or disabled. A disable gives it back at the end of the
/// frame, on the runner, so a disable and enable in the same frame keep it. An instance that arrives
/// after the player was stopped or switched off goes back at once. Widget type code 25.
/// </summary>
[StoredType("LazyEffectPlayer")]
[LuaExport]
public partial class LazyEffectPlayer : Behaviour
{
    private Routine? delayStop;
    private bool isStoped = true;
    private float skipToTime;
    private LuaFunction? loadFinishCallback;
    private bool reportedNoEffect;
    private LazyEffectFlyController? flyController;
    private float lengthBeforeOverride = float.NaN;

    [Stored]
    public string EffectPath { get; set; } = "";

    /// <summary>Play whenever the component is enabled.</summary>
    [Stored]
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Create the effect synchronously.</summary>
    [Stored]
    public bool IsSync { get; set; }

    /// <summary>Clip the effect to the layer of the nearest mask above the node.</summary>
    [Stored]
    public bool NeedUIModelMask { get; set; }

    /// <summary>Kept as authored; the layer used is the nearest mask's.</summary>
    [Stored]
    public EMaskLayer MaskLayer { get; set; } = EMaskLayer.Layer0;

    /// <summary>The base sorting order handed to the effect's <see cref="UIRendererOrder"/> components.</summary>
    [Stored]
    public int EffectBaseOrder { get; set; }

    /// <summary>When positive, the effect's length in seconds.</summary>
    [Stored]
    public float LifeTime { get; set; }

    /// <summary>Kept for the authoring tools.</summary>
    [Stored]
    public string EffectGuid { get; set; } = "";

    /// <summary>Multiply the effect's alpha by the alphas of the canvas groups above.</summary>
    [Stored]
    public bool AlphaWithParent { get; set; }

    /// <summary>The handler id of the current effect; 0 for none.</summary>
    public int effectHandlerId { get; private set; }

    /// <summary>The current effect, once spawned.</summary>
    public EffectController? effController { get; set; }

    /// <summary>Plays the effect of <see cref="EffectPath"/>; the callback receives its controller when it is adopted.</summary>
    public void PlayEffect(LuaFunction? callback = null)
    {
        CancelDelayedStop();
        if (HeldEffect() is { } held && held.Transform.Parent == Transform && held.IsOn()) held.TurnOffAndDespawn(true);
        EffectPath = EffectPath.TrimStart('/', '\\');
        if (EffectPath.Length == 0)
        {
            ReportNoEffect("has no effect path");
            return;
        }
        if (callback is not null) KeepCallback(callback);
        isStoped = false;
        var path = EffectPath;
        // An effect whose template holds a player of itself would spawn itself without end.
        TemplateNestingGuard.Clone(path, () =>
        {
            if (IsSync)
            {
                if (EffectFactory.CreateEffectSync(path) is { } controller) TurnOnEffController(controller);
                else ReportNoEffect($"could not create \"{path}\"");
            }
            else
            {
                effectHandlerId = EffectFactory.CreateEffectAsync(path, OnSpawned);
            }
            return this;
        }, this);
    }

    /// <summary>Sets the path and life time and plays; -1 without playing while the node is hidden, else the handler id.</summary>
    public int PlayNamedEffect(string? effPath, float lifeTime = 0, bool needMirror = false, LuaFunction? callback = null)
    {
        EffectPath = effPath ?? "";
        LifeTime = lifeTime;
        if (callback is not null) KeepCallback(callback);
        if (needMirror)
        {
            var scale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-scale.X, scale.Y, scale.Z);
        }
        if (!SceneObject.ActiveInHierarchy) return EffectFactory.NoEffect;
        PlayEffect();
        return effectHandlerId;
    }

    public void SetEffectPath(string? effPath) => EffectPath = effPath ?? "";

    /// <summary>Gives the effect back at once; nothing without a handler id.</summary>
    public void StopEffect() => Stop(fade: false);

    public void ClearEffPath()
    {
        StopEffect();
        EffectPath = "";
    }

    /// <summary>Turns the effect off with its fade, after which it goes back to the pool; the fade's length (0 without one).</summary>
    public float DelayStopEffect() => Stop(fade: true);

    public float DelayClearEffPath()
    {
        EffectPath = "";
        return DelayStopEffect();
    }

    /// <summary>The next spawned effect starts skipped ahead to that time.</summary>
    public void SkipToNextTime(float time) => skipToTime = time;

    public SceneObject? GetEffectGameObj() => HeldEffect()?.SceneObject;

    /// <summary>Flies the node with the fly controller on its object: straight for a count of 0 or less, else through that many curve points; the duration, or -1 without a fly controller.</summary>
    public float StartEffectFly(Vector3 startPos, Vector3 endPos, float duration, LuaFunction? flyEndCallback, int count)
    {
        flyController ??= GetComponent<LazyEffectFlyController>();
        if (flyController is null || !IsAlive(flyController))
        {
            flyEndCallback?.Dispose();
            return -1;
        }
        return count <= 0
            ? flyController.StartEffectFly(startPos, endPos, duration, flyEndCallback)
            : flyController.StartEffectFlyCurve(startPos, endPos, duration, flyEndCallback, count);
    }

    /// <summary>Adopts a spawned effect: under the node, masked, layered, ordered and turned on; released at once when this player no longer wants it.</summary>
    [LuaHide]
    public virtual void TurnOnEffController(EffectController? controller)
    {
        if (controller is null || !IsAlive(controller)) return;
        if (!IsAlive(this) || !Enabled || isStoped || !SceneObject.ActiveInHierarchy)
        {
            controller.TurnOffAndDespawn(true);
            return;
        }
        var before = HeldEffect();
        if (before is not null && before != controller) before.TurnOffAndDespawn(true);
        if (NeedUIModelMask && before != controller && MaskUtils.AdjustMaskLayer(Transform, EMaskLayer.Invalid) is var layer and not EMaskLayer.Invalid)
        {
            controller.AddUIEffectMask(layer);
        }
        StartRoutine(SortAtFrameEnd());
        effController = controller;
        effectHandlerId = controller.Eid;
        controller.SetReleaseCallback(OnEffectReleased);
        controller.Transform.SetParent(Transform, keepWorldPose: false);
        controller.Transform.LocalPosition = Vector3.Zero;
        controller.Transform.LocalScale = Vector3.One;
        if (skipToTime > 0)
        {
            controller.EffectSkipTo(skipToTime);
            skipToTime = 0;
        }
        controller.TurnOn();
        // After turning on, which works the length out the first time.
        OverrideLength(controller);
        SceneObject.SetLayerRecursively(SceneObject.Layer);
        ApplyBaseOrder();
        CallLoadFinish(controller);
        if (AlphaWithParent) StartAlphaSync(controller);
    }

    protected override void OnEnable()
    {
        FollowCanvasLayer();
        CancelDelayedStop();
        if (PlayOnEnable) PlayEffect();
    }

    protected override void OnDisable()
    {
        StopFollowingCanvasLayer();
        CancelDelayedStop();
        isStoped = true;
        if (HeldEffect() is null) return;
        if (CoreRunner.GetRunner() is { } runner) delayStop = runner.StartRoutine(StopAtFrameEnd());
        else StopEffect();
    }

    protected override void OnParentChanged() => FollowCanvasLayer();

    protected override void OnDestroy()
    {
        StopFollowingCanvasLayer();
        StopEffect();
        loadFinishCallback?.Dispose();
        loadFinishCallback = null;
    }

    /// <summary>The effect held, when it is still alive.</summary>
    protected EffectController? HeldEffect() => effController is { } held && IsAlive(held) ? held : null;

    private float Stop(bool fade)
    {
        if (effectHandlerId == 0) return 0;
        var delay = 0f;
        if (HeldEffect() is { } held && held.Eid == effectHandlerId)
        {
            ApplyBaseOrder();
            // Read before turning off: an effect without a fade is released, and forgotten, at once.
            delay = fade ? Math.Max(held.DelayTurnOff, 0) : 0;
            held.TurnOffAndDespawn(immediately: !fade);
        }
        else
        {
            // Still queued, or the instance was taken back and handed to someone else.
            EffectFactory.ReleaseEffect(effectHandlerId);
            Forget();
        }
        isStoped = true;
        return delay;
    }

    private void OnSpawned(EffectController? controller)
    {
        if (controller is null) ReportNoEffect($"could not load \"{EffectPath}\"");
        else TurnOnEffController(controller);
    }

    private void OnEffectReleased(int releasedId)
    {
        if (releasedId != effectHandlerId) return;
        // The pooled instance goes to other users with the length it came with.
        if (!float.IsNaN(lengthBeforeOverride) && HeldEffect() is { } held) held.Length = lengthBeforeOverride;
        Forget();
    }

    private void OverrideLength(EffectController controller)
    {
        lengthBeforeOverride = float.NaN;
        if (LifeTime <= 0) return;
        lengthBeforeOverride = controller.Length;
        controller.Length = LifeTime;
    }

    private void Forget()
    {
        effController = null;
        effectHandlerId = 0;
    }

    private void KeepCallback(LuaFunction callback)
    {
        if (loadFinishCallback is not null && !ReferenceEquals(loadFinishCallback, callback)) loadFinishCallback.Dispose();
        loadFinishCallback = callback;
    }

    private void CallLoadFinish(EffectController controller)
    {
        var callback = loadFinishCallback;
        loadFinishCallback = null;
        if (callback is null) return;
        try
        {
            if (LuaReference.IsAliveReference(callback)) callback.Call(controller);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"LazyEffectPlayer.PlayEffect: the load callback failed: {e.Message}\n{e.LuaTraceback}", this);
        }
        finally
        {
            callback.Dispose();
        }
    }

    // One line per player, so a window shown every frame does not fill the log.
    private void ReportNoEffect(string reason)
    {
        if (reportedNoEffect) return;
        reportedNoEffect = true;
        EngineLog.Warning($"LazyEffectPlayer on \"{SceneObject.Name}\" {reason}; it plays nothing", this);
    }

    private void CancelDelayedStop()
    {
        delayStop?.Stop();
        delayStop = null;
    }

    private IEnumerator StopAtFrameEnd()
    {
        yield return WaitForEndOfFrame.Instance;
        delayStop = null;
        if (IsAlive(this)) StopEffect();
    }

    private void ApplyBaseOrder()
    {
        if (HeldEffect() is not { } held) return;
        foreach (var order in held.SceneObject.GetComponentsInChildren<UIRendererOrder>(includeInactive: true)) order.SetBaseOrder(EffectBaseOrder);
    }
}
