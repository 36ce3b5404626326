using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.Tests.UI;

/// <summary>A headless engine with a 1920 x 1080 screen, an overlay canvas at scale 1, an event system and a simulated mouse.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Rendering.SetScreenSize(width, height);
        Mouse = new SimulatedInput();
        InputState.For(Host.Loop).UseSource(Mouse);
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        Canvas = NewCanvas("Canvas", sortOrder: 0);
    }

    public HeadlessHost Host { get; }

    public SimulatedInput Mouse { get; }

    public Canvas Canvas { get; }

    public RenderingSystem Rendering => RenderingSystem.For(Host.Loop);

    public FrameDrawWork Frame => Rendering.LastFrame ?? throw new InvalidOperationException("No frame drawn yet.");

    public static Canvas NewCanvas(string name, int sortOrder, Transform? parent = null)
    {
        var sceneObject = new SceneObject(name, withRect: true);
        if (parent is not null) sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        var canvas = sceneObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        sceneObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An element with its lower-left corner at (x, y) of its parent's lower-left corner.</summary>
    public static T Add<T>(string name, Transform parent, float x, float y, float width, float height) where T : Behaviour, new()
    {
        var sceneObject = new SceneObject(name, withRect: true);
        sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        var rect = sceneObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return sceneObject.AddComponent<T>();
    }

    public void Click(Vector2 at, int button = 0)
    {
        MoveTo(at);
        Press(button);
        Release(button);
    }

    /// <summary>Moves the mouse and runs a frame.</summary>
    public void MoveTo(Vector2 at)
    {
        Mouse.MoveMouse(at);
        Host.Step();
    }

    public void Press(int button = 0)
    {
        Mouse.PressMouse(button);
        Host.Step();
    }

    public void Release(int button = 0)
    {
        Mouse.ReleaseMouse(button);
        Host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves through each point a frame at a time, and releases at the last.</summary>
    public void Drag(Vector2 from, params Vector2[] path)
    {
        MoveTo(from);
        Press();
        foreach (var point in path) MoveTo(point);
        Release();
    }

    public void Dispose() => Host.Dispose();
}
