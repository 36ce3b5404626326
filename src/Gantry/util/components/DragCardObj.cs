using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.Lua;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.Util.Components;

/// <summary>
/// A dragged card: it follows the pointer (measured from the screen centre) until the touch ends,
/// or flies in a straight line to a target at constant speed; either way it then calls its Lua
/// function once and destroys its object. A separate flag tells that a flight has a target, so
/// a card sent to the world origin flies there and finishes like any other.
/// </summary>
[LuaExport]
public sealed class DragCardObj : Behaviour
{
    private Vector3 endPos;
    private Vector3 distance;
    private bool hasTarget;
    private int h;
    private int w;
    private bool willClose;
    private float duartion;
    private float closeTime;
    private LuaFunction? luaFunction;

    /// <summary>The function called when the card finishes, replacing any earlier one.</summary>
    public void SetFlyFinishCallback(LuaFunction? function)
    {
        if (luaFunction is not null && !ReferenceEquals(luaFunction, function)) luaFunction.Dispose();
        luaFunction = function;
    }

    /// <summary>Flies to <paramref name="target"/> in <paramref name="duration"/> seconds (0 means 1); the card's own node destroys it at once, without the call.</summary>
    public void TryDestroy(Transform? target, float duration)
    {
        if (target is null || target == Transform)
        {
            Destroy(SceneObject);
            return;
        }
        duartion = closeTime = duration == 0 ? 1 : duration;
        willClose = true;
        hasTarget = true;
        endPos = target.Position;
        distance = endPos - Transform.Position;
    }

    /// <summary>Stops a flight; the card follows the pointer again and keeps its function.</summary>
    public void BreakFly()
    {
        willClose = false;
        hasTarget = false;
        endPos = distance = Vector3.Zero;
        duartion = closeTime = 0;
    }

    protected override void Awake()
    {
        w = ScreenUtils.width / 2;
        h = ScreenUtils.height / 2;
    }

    protected override void OnEnable() => BreakFly();

    protected override void LateUpdate()
    {
        if (willClose) Fly();
        else FollowPointer();
    }

    protected override void OnDestroy() => luaFunction?.Dispose();

    private void FollowPointer()
    {
        var pointer = Input.MousePosition;
        Transform.LocalPosition = new Vector3(pointer.X - w, pointer.Y - h, 0);
        if (!GantryUtils.IsPlayerTouch()) Finish();
    }

    private void Fly()
    {
        if (!hasTarget) return;
        closeTime -= Time.DeltaTime;
        if (closeTime > 0) Transform.Position += distance * (Time.DeltaTime / duartion);
        else Finish();
    }

    private void Finish()
    {
        var function = luaFunction;
        luaFunction = null;
        if (LuaReference.IsAliveReference(function)) CallSafely(function!);
        function?.Dispose();
        Destroy(SceneObject);
    }

    private void CallSafely(LuaFunction function)
    {
        try
        {
            function.Call();
        }
        catch (LuaException e)
        {
            EngineLog.Error($"DragCardObj on {Name}: the finish callback failed: {e.Message}\n{e.LuaTraceback}", this);
        }
    }
}
