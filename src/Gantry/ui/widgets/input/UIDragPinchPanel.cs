using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// The Lua face of a gesture surface: one Lua function per gesture of the <see cref="UIDragPinchHandler"/>
/// on its object (added when missing). A gesture without a function is dropped; the finger-up code has none.
/// One-finger drags also reach every enabled <see cref="IDragPinchListener"/> on <see cref="dragTarget"/>
/// (the panel's own object when none is set).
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

    /// <summary>The object whose drag listeners hear this panel's drags; null means the panel's own object.</summary>
    [Stored("dragTarget")]
    public SceneObject? dragTarget { get; set; }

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
        TellListeners(code, payload);
        if (!slots.TryGetValue(code, out var slot)) return;
        if (WithoutPayload.Contains(code)) slot.Call();
        else slot.Call(payload);
    }

    private void TellListeners(int code, Vector4 payload)
    {
        if (code is not (UIEvent.EVENT_DRAG_START or UIEvent.EVENT_DRAG or UIEvent.EVENT_DRAG_END)) return;
        var target = EngineObject.IsAlive(dragTarget) ? dragTarget! : SceneObject;
        foreach (var component in target.GetComponents<Behaviour>())
        {
            if (component is not IDragPinchListener listener || !component.IsActiveAndEnabled) continue;
            if (code == UIEvent.EVENT_DRAG_START) listener.OnDragBegin(new Vector2(payload.X, payload.Y));
            else if (code == UIEvent.EVENT_DRAG) listener.OnDrag(new Vector2(payload.X, payload.Y));
            // The end payload carries the release as a fraction of the screen.
            else listener.OnDragEnd(new Vector2(payload.Z * ScreenUtils.width, payload.W * ScreenUtils.height));
        }
    }

    private LuaCallbackSlot Slot(int code)
    {
        if (!slots.TryGetValue(code, out var slot)) slots[code] = slot = new LuaCallbackSlot();
        return slot;
    }
}
