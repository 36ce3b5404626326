/*
 * Plays entries of a TweenAnim over a mesh renderer with two materials and checks the values,
 * keywords, callbacks and return codes that come out. The constructor builds the scene and a list
 * of four entries, and the tests pick an entry by its index in that list, so reordering it changes
 * what they exercise. A typical test calls Play, steps the headless host by frames, then reads the
 * component's material cache through Floats and Keywords. xUnit creates a new instance for each
 * case, so no tween or event carries over.
 */
using Gantry.Effect.Materials;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Effect.Materials;

/// <summary>Entries of the material tween component on a renderer's own copies, in frames of a tenth of a second.</summary>
public sealed class TweenAnimTests : IDisposable
{
    private const string FloatProperty = "_Stencil";

    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly TweenAnim anim;
    /// <summary>
    /// Collects the completion callback, so a test can tell whether it ran once or not at all.
    /// </summary>
    private readonly List<string> events = [];

    public TweenAnimTests()
    {
        var renderer = new SceneObject("Trail").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [new Material("UI/Default", "First"), new Material("UI/Default", "Second")];
        // The second material gets no value. Both copies still show equal numbers during a tween,
        // so the start is taken from the first and written to both.
        renderer.SharedMaterials[0]!.SetFloat(FloatProperty, 2f);
        anim = renderer.SceneObject.AddComponent<TweenAnim>();
        anim.PropertyList =
        [
            new TweenAnimAsset
            {
                // Entry 0 covers keywords too: GLOW lives from start to end, DIM goes at the start
                // and DONE comes at the end. A blank keyword in the list must do no harm.
                name = FloatProperty, targetFloat = 12f, duration = 1f, isYoyo = true, yoyoTimes = 2,
                startEnableKeywords = ["GLOW", ""], startDisableKeywords = ["DIM"], endEnableKeywords = ["DONE"], endDisableKeywords = ["GLOW"],
            },
            new TweenAnimAsset { type = PropertyType.Color, name = "_Color", targetColor = new Color(1, 0, 0, 0.5f), duration = 0.5f, initStart = false },
            new TweenAnimAsset { name = FloatProperty, targetFloat = 7f, duration = 0f },
            new TweenAnimAsset { name = "" },
        ];
        anim.CompletedAction = () => events.Add("completed");
    }

    public void Dispose() => host.Dispose();

    private IReadOnlyList<Material> Materials => anim.MaterialCache;

    /// <summary>
    /// Rounding to three decimals absorbs the float error of summed frame times, so exact
    /// comparison works.
    /// </summary>
    private float[] Floats() => [.. Materials.Select(m => MathF.Round(m.GetFloat(FloatProperty), 3))];

    private bool[] Keywords(string keyword) => [.. Materials.Select(m => m.IsKeywordEnabled(keyword))];

    [Fact]
    public void A_yoyo_entry_plays_there_and_back_on_every_copy_switching_keywords_at_its_start_and_only_once_at_its_end()
    {
        // DIM is switched on by hand, so its absence after Play proves that the entry disabled it.
        Materials[0].EnableKeyword("DIM");
        // The return value is the length of one pass, 1 second, although the yoyo needs two.
        Assert.Equal(1f, anim.Play(0));
        Assert.Equal([true, true], Keywords("GLOW"));
        Assert.Equal([false, false], Keywords("DIM"));

        // Five frames are half a pass: 2 + (12 - 2) * 0.5 = 7. The peak comes at frame 10, 7 again
        // at frame 15 and the start at frame 20.
        host.Step(5);
        Assert.Equal([7f, 7f], Floats());
        host.Step(5);
        Assert.Equal([12f, 12f], Floats());
        // Reaching the target is just the turn of the yoyo, so the end keywords must still be off.
        Assert.Equal([false, false], Keywords("DONE"));
        host.Step(5);
        Assert.Equal([7f, 7f], Floats());
        Assert.Empty(events);
        host.Step(5);

        Assert.Equal([2f, 2f], Floats());
        Assert.Equal([true, true], Keywords("DONE"));
        Assert.Equal([false, false], Keywords("GLOW"));
        Assert.Equal(["completed"], events);
        Assert.Equal(["First (Instance)", "Second (Instance)"], Materials.Select(m => m.Name));
    }

    [Fact]
    public void A_timed_revert_runs_from_the_target_back_to_the_recorded_start_and_reports_one_pass()
    {
        var progress = new List<float>();
        anim.UpdateAction = progress.Add;

        // A revert makes a single pass despite the yoyo setting: from 12 it is at 11 after one
        // frame and at 2 after ten.
        Assert.Equal(1f, anim.Play(0, revert: true));
        host.Step(1);
        Assert.Equal(11f, Floats()[0], 3);
        host.Step(9);

        Assert.Equal([2f, 2f], Floats());
        // Progress counts down to 0 on a revert, and the completion callback stays silent.
        Assert.Equal(0f, progress[^1], 3);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData(0, false, 12f)]
    [InlineData(0, true, 2f)]
    [InlineData(2, false, 7f)]
    [InlineData(2, true, 2f)]
    public void An_immediate_play_lands_forward_on_the_target_and_reverted_on_the_start_without_a_tween(int index, bool revert, float expected)
    {
        // A return of -1 says that no tween was started; the twelve frames that follow would
        // expose one that was.
        Assert.Equal(-1f, anim.Play(index, revert, immediate: true));
        host.Step(12);

        Assert.Equal([expected, expected], Floats());
        Assert.Empty(events);
        Assert.Equal([false, false], Keywords("DONE"));
        // Start keywords apply to an immediate play in both directions, while end keywords do not.
        // Entry 2 lists none, so GLOW is expected for index 0 alone.
        Assert.Equal(index == 0, Keywords("GLOW")[0]);
    }

    [Fact]
    public void An_entry_without_a_recorded_start_lands_on_its_target_when_immediate_and_back_on_the_start_it_took()
    {
        // With initStart false the start is taken when the entry plays, so this blue is what the
        // revert must restore, on the second copy as well.
        Materials[0].SetColor("_Color", new Color(0, 0, 1));

        Assert.Equal(-1f, anim.Play(1, immediate: true));
        Assert.All(Materials, m => Assert.Equal(new Color(1, 0, 0, 0.5f), m.GetColor("_Color")));

        anim.Play(1, revert: true, immediate: true);
        Assert.All(Materials, m => Assert.Equal(new Color(0, 0, 1), m.GetColor("_Color")));
    }

    [Fact]
    public void Playing_another_entry_stops_the_running_one_where_it_is_without_its_end()
    {
        anim.Play(0);
        host.Step(3);
        // Three frames took entry 0 to 2 + 10 * 0.3 = 5, where it has to stay. The single
        // completion recorded below belongs to the colour entry.
        Assert.Equal(0.5f, anim.Play(1));
        host.Step(20);

        Assert.Equal([5f, 5f], Floats());
        Assert.Equal([false, false], Keywords("DONE"));
        Assert.Equal(["completed"], events);
        Assert.All(Materials, m => Assert.Equal(new Color(1, 0, 0, 0.5f), m.GetColor("_Color")));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Unnamed_missing_and_out_of_range_entries_play_nothing(int index)
    {
        // Index 3 exists but has no name, and 4 is one past the end of the list.
        Assert.Equal(-1f, anim.Play(index));
        Assert.Equal(-1f, anim.PlayDark(0));
        host.Step(3);
        // The second copy keeps its own 0, so a refused play does not even spread the first copy's
        // start.
        Assert.Equal([2f, 0f], Floats());
    }

    [Fact]
    public void An_overshooting_ease_never_drives_the_property_past_its_ends()
    {
        anim.PropertyList[0]!.tweenEase = 27;
        anim.PropertyList[0]!.isYoyo = false;
        anim.ReInit();
        var seen = new List<float>();
        // Sampling on each update catches an overshoot in mid-tween, which the final value would
        // hide.
        anim.UpdateAction = _ => seen.Add(Floats()[0]);

        anim.Play(0);
        host.Step(12);

        Assert.All(seen, value => Assert.InRange(value, 2f, 12f));
        Assert.Equal(12f, Floats()[0]);
    }

    [Fact]
    public void Destroying_the_component_kills_its_tween_and_destroys_the_copies_it_animated()
    {
        anim.Play(0);
        // The list is copied first, so the materials can still be inspected once the component is
        // gone.
        var copies = Materials.ToList();
        host.Step(2);

        EngineObject.Destroy(anim);
        host.Step(20);

        Assert.All(copies, copy => Assert.True(copy.IsDestroyed));
        Assert.Empty(events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_children_an_effect_animates_the_active_renderers_shared_materials_and_leaves_them_alive_others_their_copies(bool isVFX)
    {
        var root = new SceneObject("Effect");
        var shared = new Material("UI/Default", "Flame");
        // Both children share one material. In the copying case an included inactive child would
        // add a second copy, so the single cache entry shows that it was skipped.
        foreach (var (name, active) in new[] { ("On", true), ("Off", false) })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<MeshRenderer>().SharedMaterials = [shared];
            child.SetActive(active);
        }
        var effect = root.AddComponent<TweenAnim>();
        (effect.ChangeChild, effect.isVFX) = (true, isVFX);
        effect.PropertyList = [new TweenAnimAsset { name = FloatProperty, targetFloat = 3f, duration = 0f }];

        effect.Play(0);
        var animated = Assert.Single(effect.MaterialCache);
        EngineObject.Destroy(effect);
        host.Step();

        // With isVFX the cache holds the shared material itself, which takes the 3 and outlives
        // the component. Without it a copy takes the 3 and is destroyed along with the component.
        Assert.Equal(isVFX, ReferenceEquals(shared, animated));
        Assert.Equal(3f, animated.GetFloat(FloatProperty));
        Assert.Equal(isVFX ? 3f : 0f, shared.GetFloat(FloatProperty));
        Assert.Equal(!isVFX, animated.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }
}
