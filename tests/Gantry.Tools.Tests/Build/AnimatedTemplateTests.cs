/*
 * Builds small hand-written sources into bundles, then loads and instantiates them to check that
 * animation data survives the trip. Each test writes its JSON through the fixture, runs
 * ContentBuilder, starts a headless host and opens the bundles by hand through Stored. Referenced
 * bundles are opened before the template that needs them, and the assertions read the live
 * components rather than the built bytes.
 */
using System.Security.Cryptography;
using System.Text;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Hosting;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.Timeline;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public sealed class AnimatedTemplateTests : IDisposable
{
    /// <summary>
    /// Nothing is built up front, because each test has to add its sources before the build runs.
    /// </summary>
    private readonly BuiltFixture fixture = new(build: false);

    public AnimatedTemplateTests()
    {
        EngineStoredTypes.Register();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Maps a bundle name to its place in the package: the MD5 of the name gives 32 lower-case hex
    /// digits, of which the first two name the folder and the other 30 the file. The name is hashed
    /// exactly as given, so it must include its own .k ending.
    /// </summary>
    private string Stored(string bundle)
    {
        var md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(bundle)));
        return Path.Combine(fixture.Packaged, "repo", md5[..2], md5[2..] + ".k");
    }

    [Fact]
    public void Clips_with_curves_events_and_sprite_keys_and_templates_with_animator_states_survive_the_build()
    {
        // The event sits at time 2, right at the clip's end, and the sprite key refers to an asset
        // in another bundle, so both edge cases go through the build.
        fixture.WriteSource("assets/ui/hero/wave.anim", """
            { "length": 2, "wrapMode": "loop",
              "curves": [ { "path": "Arm", "property": "localEulerAngles.z", "keys": [[0, 0, 0, 0], [1, 45, 0, 0], [2, 0, 0, 0]], "postWrap": "pingPong" } ],
              "sprites": [ { "path": "Arm", "keys": [ { "time": 1, "sprite": { "asset": "ui/common/bg.png" } } ] } ],
              "events": [ { "time": 2, "function": "OnWaved", "string": "hello" } ] }
            """);
        fixture.WriteSource("assets/ui/hero/hero.prefab", """
            { "root": { "name": "Hero", "components": [ { "type": "Animator", "fields": { "keepStateOnDisable": true,
                "states": [ { "name": "Wave", "clip": { "asset": "ui/hero/wave.anim" }, "speed": 0.5 } ] } } ],
              "children": [ { "name": "Arm", "components": [ { "type": "Image" } ] } ] } }
            """);

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);

        using var host = new HeadlessHost();
        // The clip names ui/common/bg.png and the template names the clip, so both bundles are
        // open before the template is loaded.
        AssetBundle.LoadFromFile(Stored("ui/common.k"));
        AssetBundle.LoadFromFile(Stored("ui/hero/wave.anim.k"));
        var hero = AssetBundle.LoadFromFile(Stored("ui/hero/hero.prefab.k"))!.LoadAsset<Template>("hero.prefab")!;
        var animator = Instantiator.Instantiate(hero).GetComponent<Animator>()!;
        var state = animator.States.Single();
        Assert.Equal(("Wave", 0.5f, true), (state.Name, state.Speed, animator.KeepStateOnDisable));
        // Compares the time, function and string of the event together, and also shows that no
        // second event appeared.
        Assert.Equal([new AnimationEvent(2, "OnWaved", "hello")], state.Clip!.Events);
        Assert.Equal((ClipWrapMode.Loop, 3), (state.Clip.WrapMode, state.Clip.Curves.Single().Curve.Keys.Count));
        Assert.NotNull(state.Clip.SpriteCurves.Single().Keys.Single().Sprite);
        // No state was played explicitly: instantiating the template is enough to put the animator
        // into its one state.
        Assert.True(animator.IsInState("Wave"));
    }

    [Fact]
    public void A_playable_timeline_builds_as_a_data_asset_that_a_built_director_plays()
    {
        // The empty path addresses the object the track is bound to, so the curve moves that
        // object itself from y 0 to 2.
        fixture.WriteSource("assets/ui/hero/nod.anim", """{ "length": 1, "curves": [ { "path": "", "property": "localPosition.y", "keys": [[0, 0], [1, 2]] } ] }""");
        fixture.WriteSource("assets/ui/hero/intro.playable", """
            { "type": "TimelineAsset", "fields": { "tracks": [ { "name": "Nod", "kind": 1, "clips": [ { "start": 0, "duration": 1, "clip": { "asset": "ui/hero/nod.anim" } } ] } ] } }
            """);
        // The binding joins the track to a child by id: ref 2 is the object with id 2, Head. With
        // playOnAwake off, the director waits until the test has set its time.
        fixture.WriteSource("assets/ui/hero/intro.prefab", """
            { "root": { "name": "Intro", "components": [ { "type": "PlayableDirector", "fields": { "playOnAwake": false,
                "playableAsset": { "asset": "ui/hero/intro.playable" }, "bindings": [ { "track": "Nod", "target": { "ref": 2 } } ] } } ],
              "children": [ { "id": 2, "name": "Head" } ] } }
            """);

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);

        using var host = new HeadlessHost();
        AssetBundle.LoadFromFile(Stored("ui/hero/nod.anim.k"));
        AssetBundle.LoadFromFile(Stored("ui/hero/intro.playable.k"));
        var intro = Instantiator.Instantiate(AssetBundle.LoadFromFile(Stored("ui/hero/intro.prefab.k"))!.LoadAsset<Template>("intro.prefab")!);
        var director = intro.GetComponent<PlayableDirector>()!;
        // The time is set before Play and no frame is stepped, so Play itself has to apply the
        // pose at 0.5.
        director.Time = 0.5;
        director.Play();
        // The duration comes from the single clip, start 0 plus 1. Halfway along a curve from 0 to
        // 2, Head stands at y 1.
        Assert.Equal((1.0, 1f), (director.Duration, intro.Transform.Find("Head")!.LocalPosition.Y));
    }
}
