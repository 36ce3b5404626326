/*
 * Routes drag events from scene objects to Lua through two helpers, one per component kind, which
 * select the event and hand it to AddLuaBinding. That call records the matching Clear method as
 * the undo step, so the listeners go when the recorded clear actions run.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.Lua;
using Gantry.UI.Widgets.Drag;

namespace Gantry.UI.Controller;

// Pulling list cells out for the scripts. The sensor events give (table, object); the area events
// (table, object, area type, side) as integers. An Add puts the component on the object when it has
// none; a Clear never does.
public sealed partial class UIController
{
    [LuaMember]
    public void AddDragOnGet(SceneObject? go, LuaFunction? luaFunc) => BindSensorEvent(go, luaFunc, sensor => sensor.onDragGet, ClearDragOnGet);

    /// <summary>
    /// Removes every listener of this event on the object, whichever call added it. The Lua
    /// functions stay held until their recorded clear actions run.
    /// </summary>
    [LuaMember]
    public void ClearDragOnGet(SceneObject? go) => Existing<DragUISensor>(go)?.onDragGet.RemoveAllListeners();

    [LuaMember]
    public void AddDragOnClick(SceneObject? go, LuaFunction? luaFunc) => BindSensorEvent(go, luaFunc, sensor => sensor.onDragClick, ClearDragOnClick);

    [LuaMember]
    public void ClearDragOnClick(SceneObject? go) => Existing<DragUISensor>(go)?.onDragClick.RemoveAllListeners();

    [LuaMember]
    public void AddDragOnLeave(SceneObject? go, LuaFunction? luaFunc) => BindSensorEvent(go, luaFunc, sensor => sensor.onDragLeave, ClearDragOnLeave);

    [LuaMember]
    public void ClearDragOnLeave(SceneObject? go) => Existing<DragUISensor>(go)?.onDragLeave.RemoveAllListeners();

    [LuaMember]
    public void AddDragInArea(SceneObject? go, LuaFunction? luaFunc) => BindAreaEvent(go, luaFunc, area => area.OnDragMoveInRecycle, ClearDragInArea);

    [LuaMember]
    public void ClearDragInArea(SceneObject? go) => Existing<DragObjectInArea>(go)?.OnDragMoveInRecycle.RemoveAllListeners();

    [LuaMember]
    public void AddDragOutArea(SceneObject? go, LuaFunction? luaFunc) => BindAreaEvent(go, luaFunc, area => area.OnDragMoveOutRecycle, ClearDragOutArea);

    [LuaMember]
    public void ClearDragOutArea(SceneObject? go) => Existing<DragObjectInArea>(go)?.OnDragMoveOutRecycle.RemoveAllListeners();

    /// <summary>
    /// The component is added inside the listener callback, which runs only after the null and
    /// alive checks, so a rejected call leaves the object unchanged.
    /// </summary>
    private void BindSensorEvent(SceneObject? go, LuaFunction? luaFunc, Func<DragUISensor, UIEvent> eventOf, Action<SceneObject> clear) =>
        AddLuaBinding(go, luaFunc, (target, call) => eventOf(target.GetOrAddComponent<DragUISensor>()).AddListener(() => call([])), clear);

    /// <summary>
    /// Enum values are cast before the call: type 1 and side 0 reach Lua as (table, object, 1, 0).
    /// </summary>
    private void BindAreaEvent(SceneObject? go, LuaFunction? luaFunc, Func<DragObjectInArea, DragAreaEvent> eventOf, Action<SceneObject> clear) =>
        AddLuaBinding(go, luaFunc,
            (target, call) => eventOf(target.GetOrAddComponent<DragObjectInArea>()).AddListener((type, pos) => call([(int)type, (int)pos])),
            clear);

    /// <summary>
    /// Returns null for a missing or destroyed object, so a late clear does nothing.
    /// </summary>
    private static T? Existing<T>(SceneObject? go) where T : Engine.Scene.Component => go is not null && IsAlive(go) ? go.GetComponent<T>() : null;
}
