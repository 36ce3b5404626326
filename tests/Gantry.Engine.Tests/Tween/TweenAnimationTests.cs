/*
 * Follows a TweenAnimation component from authored JSON to its destruction. Each test reads the
 * Source template, instantiates it and moves a headless engine on in steps of an eighth of a
 * second, so four steps make half a second. Positions and alpha read from the panel and picture
 * then show whether targets, delays and loops took effect. The later tests destroy the component
 * and check that its tweens end with it.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;

namespace Gantry.Engine.Tests.Tween;

public sealed class TweenAnimationTests : IDisposable
{
    // A panel that slides up after a quarter second while its picture fades out; "Other" has no UI rectangle.
    private const string Source = """
        { "root": { "name": "Panel", "transform": { "rect": true, "anchoredPosition": [0, -100] },
            "components": [ { "id": 1, "type": "TweenAnimation", "fields": { "autoKill": false, "entries": [
                { "kind": 5, "endValue": [0, 0, 0, 0], "delay": 0.25, "duration": 0.5, "ease": 1, "id": "slide" },
                { "kind": 7, "target": { "ref": 3 }, "endValue": [0, 0, 0, 0], "duration": 1, "ease": 1, "loops": 2, "loopType": 1 },
                { "kind": 5, "target": { "ref": 4 }, "endValue": [1, 1, 0, 0], "duration": 1 } ] } } ],
            "children": [
              { "name": "Picture", "transform": { "rect": true }, "components": [ { "id": 3, "type": "Image" } ] },
              { "name": "Other", "components": [ { "id": 4, "type": "CanvasGroup" } ] } ] } }
        """;

    private readonly HeadlessHost host = new(0.125f);

    /// <summary>
    /// Runs again for each test, since xUnit builds a new instance every time, so the call has to
    /// tolerate repeats. The host field is already set when this body runs.
    /// </summary>
    public TweenAnimationTests() => EngineTemplateTypes.Ensure();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Authored_tweens_survive_a_write_and_read_and_play_on_their_targets_when_the_object_starts()
    {
        using var log = EngineLog.Capture();
        // Read, written and read again, so a field that the writer drops or alters shows up in the
        // assertions below.
        var template = TemplateReader.Read(TemplateWriter.Write(TemplateReader.Read(Source, "panel.prefab")), "panel.prefab");
        var panel = Instantiator.Instantiate(template);
        var animation = panel.GetComponent<TweenAnimation>()!;
        var picture = panel.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!;

        Assert.Equal([TweenAnimationKind.AnchorPos, TweenAnimationKind.Fade, TweenAnimationKind.AnchorPos], animation.Entries.Select(e => e.Kind));
        Assert.Equal(("slide", 0.25f, 2, LoopType.Yoyo), (animation.Entries[0].Id, animation.Entries[0].Delay, animation.Entries[1].Loops, animation.Entries[1].LoopType));
        // At 0.5 s the slide has spent 0.25 s on its delay and 0.25 s of its 0.5 s moving, so -100
        // has become -50. The fade, which has no delay, is halfway through its first pass.
        host.Step(4);
        Assert.Equal(new Vector2(0, -50), panel.RectTransform!.AnchoredPosition);
        Assert.Equal(0.5f, picture.Color.A, 4);
        // At 2 s the yoyo fade has gone out and come back, so alpha ends at 1 and not at the
        // authored end value 0.
        host.Step(12);
        Assert.Equal(Vector2.Zero, panel.RectTransform!.AnchoredPosition);
        Assert.Equal(1f, picture.Color.A, 4);
        // Three entries give two tweens: the third aims an anchor move at a CanvasGroup and yields
        // only the warning checked below. The other two stay active after completing because the
        // template turns autoKill off.
        Assert.Equal(2, animation.Tweens.Count);
        Assert.All(animation.Tweens, tween => Assert.True(tween.IsComplete && tween.IsActive));
        Assert.Single(log.Warnings, entry => entry.Message.Contains("AnchorPos tween cannot change CanvasGroup", StringComparison.Ordinal));
    }

    [Fact]
    public void Tweens_wait_for_a_play_without_auto_play_and_die_with_their_component()
    {
        // The replacement swaps one setting for the other, so this template no longer mentions
        // autoKill. If the text in Source changes, Replace finds nothing and the panel moves too
        // early.
        var template = TemplateReader.Read(Source.Replace("\"autoKill\": false", "\"autoPlay\": false"), "panel.prefab");
        var panel = Instantiator.Instantiate(template);
        var animation = panel.GetComponent<TweenAnimation>()!;
        host.Step(4);
        Assert.Equal(new Vector2(0, -100), panel.RectTransform!.AnchoredPosition);

        // The delay starts counting from this call: four more steps cover 0.25 s of waiting and
        // half of the slide, which gives the -50 below.
        Assert.True(Tweens.Play("slide"));
        host.Step(4);
        // Copied before the component is destroyed, so the tweens can still be inspected
        // afterwards.
        var tweens = animation.Tweens.ToList();
        EngineObject.DestroyNow(animation);
        host.Step(4);
        Assert.Equal(new Vector2(0, -50), panel.RectTransform!.AnchoredPosition);
        Assert.All(tweens, tween => Assert.False(tween.IsActive));
    }

    [Fact]
    public void A_kill_callback_that_reads_the_tweens_while_the_component_dies_still_sees_every_tween_killed_once()
    {
        using var log = EngineLog.Capture();
        var animation = Instantiator.Instantiate(TemplateReader.Read(Source, "panel.prefab")).GetComponent<TweenAnimation>()!;
        var tweens = animation.Tweens.ToList();
        var kills = 0;
        foreach (var tween in tweens)
        {
            tween.WithKill(() =>
            {
                // The value is discarded on purpose; what matters is reading the property while
                // the component is being torn down, which must not disturb the killing of the
                // remaining tweens.
                _ = animation.Tweens;
                kills++;
            });
        }

        EngineObject.DestroyNow(animation);

        // Equal counts show that no tween was skipped and none was killed twice.
        Assert.Equal(tweens.Count, kills);
        Assert.All(tweens, tween => Assert.False(tween.IsActive));
        Assert.Empty(log.Errors);
    }
}
