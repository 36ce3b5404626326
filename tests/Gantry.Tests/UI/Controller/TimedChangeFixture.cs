using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.Tests.UI.Widgets.Bars;
using Gantry.UI.Controller;

namespace Gantry.Tests.UI.Controller;

/// <summary>
/// A UI with its controller bound to a Lua table "ui", an image "img" and a slider "slider" below it,
/// and a Lua "record" that notes every value it gets with the frame time, as "calls".
/// </summary>
public sealed class TimedChangeFixture : IDisposable
{
    public TimedChangeFixture()
    {
        Bars = new BarFixture();
        Image = Bars.AddImage("Fill", 100, 100);
        Controller = Image.Transform.Parent!.SceneObject.AddComponent<UIController>();
        var sliderObject = new SceneObject("Slider", withRect: true);
        sliderObject.Transform.SetParent(Controller.Transform, keepWorldPose: false);
        Slider = sliderObject.AddComponent<Slider>();
        Slider.MaxValue = 10;
        Bars.Run("""
            ui = { name = "ui" }
            calls = {}
            function record(value) calls[#calls + 1] = value end
            """);
        Controller.OnInit((LuaTable)Bars.Lua.GetPath("ui")!, 1, "ui/test/timed.prefab", 1);
        Bars.Lua.SetPath("c", Controller);
        Bars.Lua.SetPath("img", Image);
        Bars.Lua.SetPath("slider", Slider);
    }

    public BarFixture Bars { get; }

    public UIController Controller { get; }

    public Image Image { get; }

    public Slider Slider { get; }

    public float[] Calls() => ((LuaTable)Bars.Lua.GetPath("calls")!).Pairs().OrderBy(p => (double)p.Key).Select(p => (float)(double)p.Value!).ToArray();

    public void Dispose() => Bars.Dispose();
}
