using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.UI.Controller;

namespace Gantry.Bench.UI;

/// <summary>
/// One accepted click of a button bound from Lua through its UI's controller: the pointer's click
/// delivered to the nearest click handler above the pressed image, the button's listeners, the
/// click gate (no cooldown) and the Lua function, until it returns.
/// </summary>
[MemoryDiagnoser]
public class ButtonClickBenchmarks
{
    private HeadlessHost host = null!;
    private LuaState lua = null!;
    private SceneObject pressed = null!;
    private readonly PointerEventData click = new(PointerInputModule.LeftMouseId) { Button = 0, EligibleForClick = true };

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        host = new HeadlessHost();
        lua = new LuaState();
        lua.RegisterAllBindings();
        var window = new SceneObject("Window", withRect: true);
        var controller = window.AddComponent<UIController>();
        controller.OnInit((LuaTable)lua.DoString("clicks = 0 return {}")[0]!, 1, "bench/window", 1);
        var button = new SceneObject("Button", withRect: true);
        button.Transform.SetParent(window.Transform, keepWorldPose: false);
        button.AddComponent<Image>();
        pressed = new SceneObject("Icon", withRect: true);
        pressed.Transform.SetParent(button.Transform, keepWorldPose: false);
        pressed.AddComponent<Image>();
        controller.AddButtonOnClick(button.AddComponent<Button>(), (LuaFunction)lua.DoString("return function() clicks = clicks + 1 end")[0]!, 0);
        host.Step();
        AcceptedClick();
        if (lua.DoString("return clicks")[0] is not 1.0) throw new InvalidOperationException("The click did not reach the Lua function.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        lua.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public SceneObject? AcceptedClick() => EventDispatch.ExecuteHierarchy<IPointerClickHandler>(pressed, handler => handler.OnPointerClick(click));
}
