/*
 * Checks that objects passed to KeepAcrossScenes survive when the scene they came from is
 * unloaded. Each test keeps one object in a headless engine, unloads scenes and looks at what is
 * still alive or loaded.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Scene;

public sealed class KeptAcrossScenesTests
{
    [Fact]
    public void An_object_kept_across_scenes_outlives_the_close_of_every_other_scene_and_is_found_by_name()
    {
        using var host = new HeadlessHost();
        var level = host.World.CreateScene("Level");
        host.World.ActiveScene = level;
        var kept = new SceneObject("Ostrel");
        var left = new SceneObject("LevelOnly");
        host.World.KeepAcrossScenes(kept);
        // Makes the first scene active again before the level, active until now, is unloaded.
        host.World.ActiveScene = host.World.Scenes[0];
        host.World.UnloadScene(level);
        host.Step();
        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(left));
        Assert.Same(kept, host.World.FindObject("Ostrel"));
    }

    [Fact]
    public void The_scene_of_kept_objects_is_never_unloaded_nor_counted_as_the_last_scene()
    {
        using var host = new HeadlessHost();
        var kept = new SceneObject("Loom");
        host.World.KeepAcrossScenes(kept);
        // This call does nothing and does not throw, as the next line shows.
        host.World.UnloadScene(kept.Scene);
        Assert.True(kept.Scene.IsLoaded);
        // One ordinary scene is left, and the loaded scene of kept objects does not count as a
        // second.
        Assert.Throws<InvalidOperationException>(() => host.World.UnloadScene(host.World.Scenes[0]));
    }
}
