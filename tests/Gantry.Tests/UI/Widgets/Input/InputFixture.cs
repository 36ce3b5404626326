using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.Tests.UI.Widgets.Input;

/// <summary>A headless engine with a square 1000 x 1000 overlay canvas, an event system and simulated fingers, mouse and keys.</summary>
internal sealed class InputFixture : IDisposable
{
    public const int ScreenSize = 1000;

    private LuaState? lua;

    public InputFixture()
    {
        Host = new HeadlessHost();
        (Input, Canvas) = HeadlessUIScene.Build(Host, ScreenSize, ScreenSize);
        ScreenUtils.UpdateScreenResolution();
        Log = EngineLog.Capture();
    }

    public HeadlessHost Host { get; }

    public SimulatedInput Input { get; }

    public Transform Canvas { get; }

    public LogCapture Log { get; }

    /// <summary>A Lua state with the framework's bindings, made on first use.</summary>
    public LuaState Lua => lua ??= NewLua();

    /// <summary>A Lua function that appends its first argument (or true) to the global list <paramref name="list"/>.</summary>
    public LuaFunction Recorder(string list) =>
        (LuaFunction)Lua.DoString($"{list} = {list} or {{}} return function(v) table.insert({list}, v == nil and true or v) end")[0]!;

    /// <summary>The numbers of a global Lua list.</summary>
    public List<double> Recorded(string list) =>
        Lua.DoString($"return table.concat({list} or {{}}, ',')")[0] is string text && text.Length > 0 ? text.Split(',').Select(double.Parse).ToList() : [];

    /// <summary>True when the function the global <paramref name="weakName"/> entry held has been collected, that is, nothing holds it any more.</summary>
    public bool Collected(string weakName) => Lua.DoString($"collectgarbage() collectgarbage() return {weakName}[1] == nil")[0] is true;

    /// <summary>An element with an image, its lower-left corner at <paramref name="lowerLeft"/> from its parent's.</summary>
    public SceneObject Element(string name, Vector2 lowerLeft, Vector2 size, Transform? parent = null)
    {
        var element = new SceneObject(name, withRect: true);
        element.Transform.SetParent(parent ?? Canvas, keepWorldPose: false);
        var rect = element.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = lowerLeft;
        element.AddComponent<Image>();
        return element;
    }

    public SceneObject FullScreen(string name) => Element(name, Vector2.Zero, new Vector2(ScreenSize, ScreenSize));

    /// <summary>An element without a graphic, stretched over its parent.</summary>
    public static SceneObject Stretched(string name, Transform parent)
    {
        var element = new SceneObject(name, withRect: true);
        element.Transform.SetParent(parent, keepWorldPose: false);
        var rect = element.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return element;
    }

    /// <summary>Clicks with the mouse at a point: press one frame, release the next.</summary>
    public void Click(Vector2 at)
    {
        Input.MoveMouse(at);
        Host.Step();
        Input.PressMouse();
        Host.Step();
        Input.ReleaseMouse();
        Host.Step();
    }

    private static LuaState NewLua()
    {
        var state = new LuaState();
        state.RegisterAllBindings();
        return state;
    }

    public void Dispose()
    {
        lua?.Dispose();
        Log.Dispose();
        Host.Dispose();
    }
}

/// <summary>Notes each pointer event its object receives, with the object's name.</summary>
internal sealed class PointerProbe : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Seen { get; set; } = [];

    public void OnPointerClick(PointerEventData eventData) => Note("click");

    public void OnPointerDown(PointerEventData eventData) => Note("down");

    public void OnPointerUp(PointerEventData eventData) => Note("up");

    public void OnBeginDrag(PointerEventData eventData) => Note("begin");

    public void OnDrag(PointerEventData eventData) => Note("drag");

    public void OnEndDrag(PointerEventData eventData) => Note("end");

    private void Note(string what) => Seen.Add($"{SceneObject.Name} {what}");
}
