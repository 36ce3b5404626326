/*
 * Checks how one PropAniSetting turns the item's time n into a shader value. LocalTime maps n to
 * the setting's own span, and Apply evaluates an ease or curve there and stores the result in a
 * UIEffectParamBundle. Settings applied in turn build on the same bundle, and keywords reach the
 * material only when the bundle itself is applied.
 */
using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Tween;
using Gantry.UI.Widgets.Sequencer;

namespace Gantry.Tests.UI.Widgets.Sequencer;

/// <summary>One animated property: its own part of the item's time, its kinds of value and its keywords.</summary>
public sealed class PropAniSettingTests
{
    private const string Scale = UIUberShader.Property.ScaleParam;
    private const string Rotate = UIUberShader.Property.RotateSpeed;

    /// <summary>
    /// Registers the shader first, since the tests create materials by its name.
    /// </summary>
    public PropAniSettingTests() => UIUberShader.Register();

    /// <summary>
    /// Local time is (n - start) / (end - start) held between 0 and 1: for 0.2 to 0.6, n = 0.4
    /// gives 0.5. An empty span cannot be divided, so it is 0 before its point and 1 from that
    /// point on.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.4f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(0.2f, 0.6f, 0.4f, 0.5f)]
    [InlineData(0.2f, 0.6f, 0f, 0f)]
    [InlineData(0.2f, 0.6f, 1f, 1f)]
    public void A_setting_moves_over_its_own_part_of_the_item_and_jumps_where_start_and_end_meet(float start, float end, float n, float expected) =>
        Assert.Equal(expected, new PropAniSetting { startTime = start, endTime = end }.LocalTime(n), 4);

    /// <summary>
    /// At half time the linear ease gives 2 + 2 * 0.5 = 3, InQuad gives 0.5 squared, and the curve
    /// from 5 to 7 gives 6. A missing curve counts as 0 and does not throw.
    /// </summary>
    public static TheoryData<string, PropAniSetting, float, float> Floats => new()
    {
        { "linear ease", new PropAniSetting { propName = Rotate, type = PropItemType.FloatEase, floatStart = 2, floatEnd = 4 }, 0.5f, 3f },
        { "in-quad ease", new PropAniSetting { propName = Rotate, type = PropItemType.FloatEase, floatEnd = 1, easeType = (int)EaseCode.InQuad }, 0.5f, 0.25f },
        { "curve", new PropAniSetting { propName = Rotate, type = PropItemType.FloatCurve, floatCurve = AnimationCurve.Linear(0, 5, 1, 7) }, 0.5f, 6f },
        { "missing curve", new PropAniSetting { propName = Rotate, type = PropItemType.FloatCurve }, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_setting_enters_its_eased_or_curved_value(string kind, PropAniSetting setting, float n, float expected)
    {
        var bundle = new UIEffectParamBundle();
        setting.Apply(bundle, n, new Material(UIUberShader.shaderName));

        Assert.True(Math.Abs(bundle.floatParams[setting.propID] - expected) < 1e-4f, kind);
    }

    [Fact]
    public void Vector_settings_write_only_their_masked_components_over_the_batch_then_the_material()
    {
        var material = new Material(UIUberShader.shaderName);
        material.SetVector(Scale, new Vector4(1, 2, 3, 4));
        var bundle = new UIEffectParamBundle();
        var first = new PropAniSetting { propName = Scale, vectorEnd = new Vector4(9), vectorMask = Vector4Mask.X | Vector4Mask.Y };
        var second = new PropAniSetting { propName = Scale, type = PropItemType.VectorCurve, wCurve = AnimationCurve.Linear(0, 0, 1, 10), vectorMask = Vector4Mask.W };

        // At n = 1 the ease gives 9 in every component, but the mask lets only X and Y through. Z
        // and W are filled from the material, 3 and 4.
        first.Apply(bundle, 1, material);
        Assert.Equal(new Vector4(9, 9, 3, 4), bundle.vectorParams[first.propID]);
        // The vector already in the bundle is the base now, so X and Y stay 9 while W becomes 5,
        // half way up its curve. Starting from the material again would bring back 1 and 2.
        second.Apply(bundle, 0.5f, material);
        Assert.Equal(new Vector4(9, 9, 3, 5), bundle.vectorParams[first.propID]);
    }

    [Fact]
    public void Keywords_in_both_lists_end_off_a_later_setting_wins_empty_names_and_an_inactive_setting_do_nothing()
    {
        var bundle = new UIEffectParamBundle();
        var material = new Material(UIUberShader.shaderName);
        // UI_GRAY is in both lists and ends off, and the null and empty names are skipped. The
        // next setting turns UI_GRAY on again, and the inactive one leaves UI_FADE on.
        new PropAniSetting { keywordsOn = ["UI_FADE", "UI_GRAY", null!, ""], keywordsOff = ["UI_GRAY"] }.Apply(bundle, 0, material);
        new PropAniSetting { keywordsOn = ["UI_GRAY"] }.Apply(bundle, 0, material);
        new PropAniSetting { active = false, keywordsOff = ["UI_FADE"] }.Apply(bundle, 0, material);

        bundle.Apply(material);

        Assert.Equal(["UI_FADE", "UI_GRAY"], material.EnabledKeywords.Order());
    }
}
