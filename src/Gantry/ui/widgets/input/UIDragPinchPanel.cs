using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// The Lua face of a gesture surface: one Lua function per gesture of the <see cref="UIDragPinchHandler"/>
/// on its object (added when missing). A gesture without a function is dropped; the finger-up code has none.
/// </summary>
[StoredType("UIDragPinchPanel")]
[LuaExport]
public sealed class UIDragPinchPanel : Behaviour
{
    private readonly Dictionary<int, LuaCallbackSlot> slots = [];
    // Gestures whose function gets no arguments.
    private static readonly HashSet<int> WithoutPayload = [UIEvent.EVENT_LONG_PRESS, UIEvent.EVENT_TOUCH_END];

    public UIDragPinchHandler? oprHandler { get; private set; }

    public UIMousePinchHandler? mHandler { get; private set; }

    public void setClickFunc(LuaFunction? func) => Slot(UIEvent.EVENT_CLICK).Set(func);

    public void setPinchFunc(LuaFunction? func) => Slot(UIEvent.EVENT_PINCH).Set(func);

    /// <summary>Also routes the mouse wheel, as pinches, to the same function.</summary>
    public void setMousePinchFunc(LuaFunction? func)
    {
        Slot(UIEvent.EVENT_PINCH).Set(func);
        if (mHandler is not null) return;
        mHandler = SceneObject.GetOrAddComponent<UIMousePinchHandler>();
        mHandler.onEventActive.AddListener(Dispatch);
    }

    public void setDragFunc(LuaFunction? func) => Slot(UIEvent.EVENT_DRAG).Set(func);

    public void setLongPressFunc(LuaFunction? func) => Slot(UIEvent.EVENT_LONG_PRESS).Set(func);

    public void setPointerDownFunc(LuaFunction? func) => Slot(UIEvent.EVENT_FINGER_DOWN).Set(func);

    public void setDragBeginFunc(LuaFunction? func) => Slot(UIEvent.EVENT_DRAG_START).Set(func);

    public void setDragEndFunc(LuaFunction? func) => Slot(UIEvent.EVENT_DRAG_END).Set(func);

    public void setTouchEndFunc(LuaFunction? func) => Slot(UIEvent.EVENT_TOUCH_END).Set(func);

    public void setRotateFunc(LuaFunction? func) => Slot(UIEvent.EVENT_ROTATE).Set(func);

    public void setDoubleMoveFunc(LuaFunction? func) => Slot(UIEvent.EVENT_DOUBLE_MOVE).Set(func);

    public void setPinchEndFunc(LuaFunction? func) => Slot(UIEvent.EVENT_PINCH_END).Set(func);

    protected override void Start()
    {
        oprHandler = SceneObject.GetOrAddComponent<UIDragPinchHandler>();
        oprHandler.onEventActive.AddListener(Dispatch);
    }

    protected override void OnDestroy()
    {
        oprHandler?.onEventActive.RemoveListener(Dispatch);
        mHandler?.onEventActive.RemoveListener(Dispatch);
        foreach (var slot in slots.Values) slot.Clear();
        slots.Clear();
    }

    private void Dispatch(int code, Vector4 payload)
    {
        if (!slots.TryGetValue(code, out var slot)) return;
        if (WithoutPayload.Contains(code)) slot.Call();
        else slot.Call(payload);
    }

    private LuaCallbackSlot Slot(int code)
    {
        if (!slots.TryGetValue(code, out var slot)) slots[code] = slot = new LuaCallbackSlot();
        return slot;
    }
}
