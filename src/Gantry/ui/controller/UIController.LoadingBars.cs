using Gantry.Engine.Scene;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Widgets.Bars;

namespace Gantry.UI.Controller;

// Loading bars: a self-paced fill that stays ahead of the progress Lua reports (see UILoadingBar).
public sealed partial class UIController
{
    /// <summary>Sets up the slider's loading bar (adding it when missing) with this UI's table and the finish call.</summary>
    [LuaMember]
    public void InitLoadingBar(Slider? slider, float waitRate, float minRunTime, LuaFunction? luaFuncFinish) =>
        InitLoadingProgress(slider?.SceneObject, waitRate, minRunTime, luaFuncFinish);

    /// <summary>The reported progress of the slider's loading bar (0 also shows 0 at once); a slider without one just shows it.</summary>
    [LuaMember]
    public void SetLoadingValue(Slider? slider, float rate)
    {
        if (slider is null) return;
        if (slider.GetComponent<UILoadingBar>() is { } bar) bar.SetValue(rate);
        else slider.Value = rate;
    }

    [LuaMember]
    public void InitLoadingProgress(SceneObject? gameObject, float waitRate, float minRunTime, LuaFunction? luaFuncFinish)
    {
        if (gameObject is null)
        {
            luaFuncFinish?.Dispose();
            return;
        }
        UIUtils.ForceGetComponent<UILoadingBar>(gameObject).Setting(luaTable, waitRate, minRunTime, luaFuncFinish);
    }

    [LuaMember]
    public void SetLoadingProgressValue(SceneObject? gameObject, float rate) => gameObject?.GetComponent<UILoadingBar>()?.SetValue(rate);
}
