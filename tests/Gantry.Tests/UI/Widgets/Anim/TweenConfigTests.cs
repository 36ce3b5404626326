/*
 * Checks that tween configs read from JSON drive the right property to the right end value. Config
 * wraps a few fields in an asset of the given type and returns the parsed config, which a test
 * hands to a tween method on the shared target object. Tweens advance only when the fixture's host
 * is stepped, so each test steps past the duration before it checks the end value.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Anim;

namespace Gantry.Tests.UI.Widgets.Anim;

/// <summary>Tween configs read from data assets by their stored names and turned into tweens, stepped in tenths of a second.</summary>
public sealed class TweenConfigTests : IDisposable
{
    private readonly AniFixture fixture = new();
    private readonly SceneObject target = new("target", withRect: true);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The fields text is spliced between the braces of tweenConfig, so it must be a bare list of
    /// members. The cast fails if assetType does not name an asset holding a T.
    /// </summary>
    private static T Config<T>(string assetType, string fields) where T : TweenConfig, new() =>
        ((TweenConfigAsset<T>)DataAssetReader.Read($$"""{ "type": "{{assetType}}", "fields": { "tweenConfig": { {{fields}} } } }""", "config.asset")).TweenConfig;

    [Fact]
    public void Moves_and_scales_reach_their_authored_end_and_a_snapping_move_writes_whole_numbers_on_the_way()
    {
        var rect = target.RectTransform!;
        rect.DOAnchorPos(Config<Position2DTweenConfig>("Position2DTweenConfigAsset", """ "m_duration": 1, "m_to": [10, 25], "m_snapping": true """));
        target.Transform.DOLocalMoveZ(Config<Position1DTweenConfig>("Position1DTweenConfigAsset", """ "m_duration": 1, "m_to": 4 """));
        target.Transform.DOScaleY(Config<Scale1DTweenConfig>("Scale1DTweenConfigAsset", """ "m_duration": 0.5, "m_to": 3 """));

        fixture.Host.Step(3);
        Assert.Equal(MathF.Round(rect.AnchoredPosition.Y), rect.AnchoredPosition.Y);
        // After 0.3 of 1 second the move must be under way, neither at 0 nor at 25. Without this
        // range the rounding check would also pass for a move that never began.
        Assert.InRange(rect.AnchoredPosition.Y, 1f, 24f);
        // Together 3 + 8 steps make 1.1 seconds, just past the longest duration of 1.
        fixture.Host.Step(8);

        Assert.Equal(new Vector2(10, 25), rect.AnchoredPosition);
        Assert.Equal(4f, target.Transform.LocalPosition.Z, 3);
        Assert.Equal(3f, target.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void A_colour_config_defaults_to_white_and_a_negative_duration_jumps_to_the_end()
    {
        var image = target.AddComponent<Image>();
        image.Color = Color.Black;
        // No m_to is given, so the end colour comes from the config's default. The duration of -2
        // is read back as 0, and one step is then enough to finish.
        var config = Config<ColorTweenConfig>("ColorTweenConfigAsset", """ "m_duration": -2 """);

        Assert.Equal(0f, config.Duration);
        image.DOColor(config);
        fixture.Host.Step(1);

        Assert.Equal(Color.White, image.Color);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_shake_swings_around_the_start_and_comes_back_to_it()
    {
        var config = Config<SnapShake3DTweenConfig>("SnapShake3DTweenConfigAsset", """ "m_duration": 1, "m_strength": [5, 5, 0], "m_snapping": true, "m_vibrato": 10 """);
        target.Transform.LocalPosition = new Vector3(1, 2, 3);
        var seen = new HashSet<Vector3>();

        target.Transform.DOShakePosition(config);
        // Eleven steps of 0.1 cover the 1 second shake and one frame after it, so the last
        // position is the one it settles on.
        for (var i = 0; i < 11; i++)
        {
            fixture.Host.Step(1);
            seen.Add(target.Transform.LocalPosition);
        }

        Assert.True(seen.Count > 3, "the shake moved the object");
        // Snapping keeps X and Y whole, and a strength of 0 on the third axis leaves Z at 3
        // throughout.
        Assert.All(seen, p => Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), 3), p));
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.LocalPosition);
    }

    [Fact]
    public void A_reflection_probe_fades_its_intensity()
    {
        var probe = target.AddComponent<ReflectionProbe>();

        // The first number is the target intensity and the second the duration, so six steps pass
        // its end.
        probe.DoFade(0.25f, 0.5f);
        fixture.Host.Step(6);

        Assert.Equal(0.25f, probe.Intensity, 3);
    }
}
