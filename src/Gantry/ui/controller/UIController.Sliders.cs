using System.Collections;
using Gantry.Engine.Loop;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;

namespace Gantry.UI.Controller;

// Sliders moved over time: linearly by a routine at a chosen update period, or by an eased tween.
// A slider has at most one such change running; the next one replaces it.
public sealed partial class UIController
{
    /// <summary>Below this update period a slider routine steps every frame.</summary>
    public const float MinSliderUpdatePeriod = 0.01f;

    private readonly Dictionary<Slider, Routine> sliderRunMap = [];
    private readonly Dictionary<Slider, Tween> tweenMap = [];

    /// <summary>
    /// Moves the slider's value linearly to <paramref name="targetValue"/> over <paramref name="costTime"/>
    /// seconds, updating every <paramref name="updatePeriod"/> seconds (every frame below 0.01); it lands
    /// on the target at the end. A cost of 0 sets the value at once; a negative one does nothing.
    /// </summary>
    [LuaMember]
    public void SetSliderValue(Slider? slider, float targetValue, float costTime, float updatePeriod)
    {
        if (!MayChangeSlider(slider, costTime)) return;
        StopSliderChange(slider!);
        if (costTime == 0)
        {
            slider!.Value = targetValue;
            return;
        }
        sliderRunMap[slider!] = StartRoutine(MoveSlider(slider!, targetValue, costTime, updatePeriod));
    }

    /// <summary>Moves the slider's value to the target by a tween with the tween ease of that number (an unknown one takes the default ease).</summary>
    [LuaMember]
    public void SetSliderValueByEase(Slider? slider, float targetValue, float costTime, int ease)
    {
        if (!MayChangeSlider(slider, costTime)) return;
        StopSliderChange(slider!);
        if (costTime == 0)
        {
            slider!.Value = targetValue;
            return;
        }
        Tween? tween = null;
        tween = Tweens.Make(() => slider!.Value, value => slider!.Value = value, targetValue, costTime, TweenValueKinds.Float, slider)
            .SetEase(ease)
            .WithComplete(() =>
            {
                if (tweenMap.TryGetValue(slider!, out var current) && current == tween) tweenMap.Remove(slider!);
            });
        tweenMap[slider!] = tween;
    }

    [LuaMember]
    public void SetSliderMaxValue(Slider? slider, float maxValue)
    {
        if (slider is not null) slider.MaxValue = maxValue;
    }

    /// <summary>Shows the atlas sprite on the image of the slider's fill, loaded at once and recorded like <see cref="SetImageSprite"/>.</summary>
    [LuaMember]
    public void SetSliderFillImage(Slider? slider, string atlasPath, string spriteName)
    {
        if (slider?.FillRect?.SceneObject.GetComponent<Image>() is { } image) SetImageSprite(image, atlasPath, spriteName, false);
    }

    private bool MayChangeSlider(Slider? slider, float costTime) =>
        slider is not null && costTime >= 0 && (costTime == 0 || CachedGameObject.ActiveInHierarchy);

    private void StopSliderChange(Slider slider)
    {
        if (sliderRunMap.Remove(slider, out var routine)) StopRoutine(routine);
        if (tweenMap.Remove(slider, out var tween)) tween.Kill();
    }

    private void StopSliderRoutines()
    {
        foreach (var routine in sliderRunMap.Values) StopRoutine(routine);
        sliderRunMap.Clear();
    }

    private IEnumerator MoveSlider(Slider slider, float targetValue, float costTime, float updatePeriod)
    {
        var startTime = Time.Elapsed;
        var startValue = slider.Value;
        var ratePerSecond = (targetValue - startValue) / costTime;
        var wait = updatePeriod >= MinSliderUpdatePeriod ? new WaitSeconds(updatePeriod) : null;
        for (var now = startTime; now < startTime + costTime; now = Time.Elapsed)
        {
            slider.Value = startValue + ratePerSecond * (now - startTime);
            yield return wait;
        }
        // Forgotten before the last write: a change its value handler starts there is the one to keep.
        sliderRunMap.Remove(slider);
        slider.Value = targetValue;
    }
}
