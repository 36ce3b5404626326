using System.Runtime.CompilerServices;

namespace Gantry.Lua;

/// <summary>
/// The per-frame events of one state, published as FrameEvents.Update, FrameEvents.LateUpdate and
/// FrameEvents.FixedUpdate; scripts subscribe with <c>FrameEvents.Update:Add(fn [, self])</c> and
/// leave with <c>Remove</c>. The looper bound to the state raises them.
/// </summary>
public sealed class LuaFrameEvents
{
    public const string UpdateName = "FrameEvents.Update";
    public const string LateUpdateName = "FrameEvents.LateUpdate";
    public const string FixedUpdateName = "FrameEvents.FixedUpdate";

    private static readonly ConditionalWeakTable<LuaState, LuaFrameEvents> byState = new();

    private LuaFrameEvents(LuaState state)
    {
        Update = state.NewEvent(UpdateName);
        LateUpdate = state.NewEvent(LateUpdateName);
        FixedUpdate = state.NewEvent(FixedUpdateName);
    }

    /// <summary>Raised in the update phase with (deltaTime, unscaledDeltaTime).</summary>
    public LuaScriptEvent Update { get; }

    /// <summary>Raised in the late-update phase with (deltaTime, unscaledDeltaTime).</summary>
    public LuaScriptEvent LateUpdate { get; }

    /// <summary>Raised once per fixed step with (fixedDeltaTime).</summary>
    public LuaScriptEvent FixedUpdate { get; }

    /// <summary>The events of a state, published on first use.</summary>
    public static LuaFrameEvents Of(LuaState state) => byState.GetValue(state, static s => new LuaFrameEvents(s));
}
