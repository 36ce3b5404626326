using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Input;

/// <summary>Keeps its object shown only on desktop builds (or as the debug switch says); it decides each time it is enabled.</summary>
[StoredType("OnlyActiveInPC")]
[LuaExport]
public sealed class OnlyActiveInPC : Behaviour
{
    private static readonly EngineSlot<Flags> State = new(() => new Flags());

    public static bool _isDebugMode => State.Value.DebugMode;

    public static bool _debugIsPC => State.Value.DebugIsPC;

    public static bool _isPC => State.Value.IsPC;

    public static void InitIsPC(bool isPC) => State.Value.IsPC = isPC;

    public static void SetDebugMode(bool active, bool isPC) => (State.Value.DebugMode, State.Value.DebugIsPC) = (active, isPC);

    /// <summary>The debug switch and, second, the platform it pretends to be.</summary>
    public static bool GetDebugMode(out bool debugIsPC)
    {
        debugIsPC = _debugIsPC;
        return _isDebugMode;
    }

    protected override void OnEnable() => SceneObject.SetActive(_isDebugMode ? _debugIsPC : _isPC);

    private sealed class Flags
    {
        public bool DebugMode;
        public bool DebugIsPC;
        public bool IsPC;
    }
}
