using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Lua;

/// <summary>
/// Raises the frame events (<see cref="LuaFrameEvents"/>) of the state it is bound to: update and
/// late update every frame, fixed update once per fixed step. A handler that fails is logged and
/// the others still run. Lives on the runner's object; a stopped looper raises nothing more and is
/// destroyed once the frame's updates are done.
/// </summary>
public sealed class LuaLooper : Behaviour
{
    private LuaFrameEvents? events;

    /// <summary>The state whose events this looper raises, or null.</summary>
    public LuaState? luaState { get; private set; }

    /// <summary>True once <see cref="Stop"/> ran: the component is on its way out.</summary>
    public bool IsStopped { get; private set; }

    public void Bind(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        luaState = state;
        events = LuaFrameEvents.Of(state);
    }

    /// <summary>Unbinds at once, so a state disposed right after is never called, and destroys the component once the frame's updates are done.</summary>
    public void Stop()
    {
        IsStopped = true;
        luaState = null;
        events = null;
        Destroy(this);
    }

    protected override void Update() => Raise(events?.Update, Time.DeltaTime, Time.UnscaledDeltaTime);

    protected override void LateUpdate() => Raise(events?.LateUpdate, Time.DeltaTime, Time.UnscaledDeltaTime);

    protected override void FixedUpdate() => Raise(events?.FixedUpdate, Time.FixedDeltaTime);

    private void Raise(LuaScriptEvent? frameEvent, params object?[] args)
    {
        if (frameEvent is null || luaState is not { IsDisposed: false }) return;
        frameEvent.Raise(args);
    }
}
