using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;

namespace Gantry.Tests.UI;

/// <summary>The scene UI tests start from: a screen of the given size, simulated input, an event system and one overlay canvas.</summary>
internal static class HeadlessUIScene
{
    public static (SimulatedInput Input, Transform Canvas) Build(HeadlessHost host, int width, int height)
    {
        RenderingSystem.For(host.Loop).SetScreenSize(width, height);
        var input = new SimulatedInput();
        InputState.For(host.Loop).UseSource(input);
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        return (input, canvas.Transform);
    }
}
