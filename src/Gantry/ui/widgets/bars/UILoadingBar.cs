using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Bars;

/// <summary>
/// A self-paced fill of the slider (and progress transition) beside it that stays a little ahead of
/// the loading progress Lua reports. The first <see cref="waitR"/> of the bar takes at least
/// <see cref="minRunTime"/> seconds unless loading has passed it; beyond it the bar follows the
/// reported value and, once caught up, creeps on ever slower, finishing once the value reaches 1.
/// </summary>
[StoredType("UILoadingBar")]
public sealed class UILoadingBar : Behaviour
{
    private Slider? tgtBar;
    private UITransHelperProgress? tgtPro;
    private Routine? mc;
    private LuaTable? luaObj;
    private LuaFunction? finishFunc;
    private float preUpdateTime;

    /// <summary>The real progress Lua reports, 0 to 1; a new <see cref="Setting"/> keeps it.</summary>
    public float tgtValue { get; private set; }

    /// <summary>The part of the bar paced by time alone.</summary>
    public float waitR { get; private set; }

    /// <summary>The least time, in seconds, the paced part takes.</summary>
    public float minRunTime { get; private set; }

    /// <summary>The pacing speed per second: <see cref="waitR"/> / <see cref="minRunTime"/>, or 1 when either is 0 (or less).</summary>
    public float avgV { get; private set; } = 1f;

    /// <summary>The largest step of one frame.</summary>
    [Stored]
    public float defMaxRate = 0.03f;

    /// <summary>Stores the pacing and the finish call; on an object that is on by its own flag, restarts the fill from 0.</summary>
    public void Setting(LuaTable? luaTable, float waitRate, float minTime, LuaFunction? luaFuncFinish)
    {
        luaObj = luaTable;
        if (!ReferenceEquals(finishFunc, luaFuncFinish)) finishFunc?.Dispose();
        finishFunc = luaFuncFinish;
        waitR = waitRate;
        minRunTime = minTime;
        // A negative or NaN pacing from a script would run the bar backwards for good; it paces like 0.
        avgV = waitRate > 0 && minTime > 0 ? waitRate / minTime : 1f;
        if (!SceneObject.ActiveSelf) return;
        StopRoutine(mc);
        ShowValue(0);
        mc = IsActiveAndEnabled ? StartRoutine(Fill()) : null;
    }

    /// <summary>The reported progress, clamped to 0..1; exactly 0 also shows 0 at once (the fill goes on from its own value).</summary>
    public void SetValue(float value)
    {
        if (value == 0) ShowValue(0);
        tgtValue = ProgressValue.Clamp(value);
    }

    protected override void Awake()
    {
        tgtBar = GetComponent<Slider>();
        tgtPro = GetComponent<UITransHelperProgress>();
    }

    // Stopping the routine for good is the engine's doing when the object goes; only the call is let go here.
    protected override void OnDestroy()
    {
        finishFunc?.Dispose();
        finishFunc = null;
    }

    private IEnumerator Fill()
    {
        var curRate = 0f;
        preUpdateTime = Time.Elapsed;
        while (curRate < 1f)
        {
            var now = Time.Elapsed;
            curRate += Math.Min(defMaxRate, (now - preUpdateTime) * Speed(curRate));
            preUpdateTime = now;
            // The step that crosses the end shows the end, never more.
            ShowValue(Math.Min(curRate, 1f));
            yield return null;
        }
        ShowValue(1f);
        mc = null;
        CallFinish();
    }

    private float Speed(float curRate)
    {
        if (curRate < waitR) return tgtValue < waitR ? avgV : 1f;
        return tgtValue > curRate ? 1f : (1f - curRate) / 10f / 3f;
    }

    private void CallFinish()
    {
        if (!LuaReference.IsAliveReference(finishFunc)) return;
        // The UI that set the bar up is gone (its table released): its finish call goes with it.
        if (luaObj is { IsAlive: false })
        {
            finishFunc!.Dispose();
            finishFunc = null;
            return;
        }
        try
        {
            finishFunc!.Call(luaObj);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"Loading bar finish call failed: {e.Message}\n{e.LuaTraceback}", this);
        }
    }

    private void ShowValue(float value)
    {
        if (tgtBar is not null) tgtBar.Value = value;
        tgtPro?.SetProgress(value);
    }
}
