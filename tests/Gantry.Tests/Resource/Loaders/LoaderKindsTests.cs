/*
 * Runs the loaders of the resource layer inside a small game built by LoaderFixture and checks
 * what comes out of them. A test asks LoaderFactory or the fixture's factory for a loader,
 * completes it inside the call or by stepping the host, and then reads its typed accessor,
 * description and reference counts. Disposal is checked by releasing or force-disposing the loader
 * and stepping the host before looking at what survived. The fixture is disposed at the end of the
 * test, so all results have to be read before that.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Resource.Loaders;

namespace Gantry.Tests.Resource.Loaders;

public class LoaderKindsTests
{
    [Fact]
    public void An_atlas_maps_its_sprites_by_name_with_a_later_duplicate_winning()
    {
        using var game = new LoaderFixture();
        var atlas = LoaderFactory.LoadAtlas("ui/common/icons.spriteatlas", LoaderMode.Sync)!;
        var again = LoaderFactory.LoadAtlas("ui/common/icons.spriteatlas")!;

        Assert.Same(atlas, again);
        // Both calls hand back one shared loader, so its count is 2, while the atlas itself holds
        // the asset loader beneath it only once.
        Assert.Equal(2, atlas.RefCount);
        Assert.Equal(1, atlas.loaderAsset!.RefCount);
        var map = Assert.IsType<Dictionary<string, Sprite>>(atlas.ResultObject);
        Assert.Equal(["a", "b"], map.Keys.Order());
        // The width decides which sprite named "a" was kept: the map has one entry per name, and
        // the one of width 4 must be in it.
        Assert.Equal(4, atlas.GetSprite("a")!.Rect.Width);
        Assert.Null(atlas.GetSprite("c"));
    }

    [Fact]
    public void A_clip_loader_maps_the_clips_of_a_clip_asset()
    {
        using var game = new LoaderFixture();
        var clips = LoaderFactory.LoadAnimClip("ui/common/open.anim", LoaderMode.Sync)!;

        Assert.Equal(0.5f, clips.GetAnimClip("open")!.Length);
        Assert.Null(clips.GetAnimClip("close"));
    }

    [Fact]
    public void A_clip_loader_finds_the_clips_of_a_skinned_model_file_by_name_and_the_object_manager_clones_the_model()
    {
        var model = File.ReadAllBytes(Path.Combine(Gantry.Tests.Startup.DemoSample.SourceFolder, "assets", "models", "stage", "wave.gltf"));
        using var game = new LoaderFixture(fixture => fixture.Write("assets/models/wave.gltf", model));

        var clips = LoaderFactory.LoadAnimClip("models/wave.gltf", LoaderMode.Sync)!;
        // The same model path serves two routes here: the clip loader above reads its animations,
        // while the object manager clones its hierarchy, which the lookup of a nested bone path
        // below proves.
        var figure = GameObjectLoadManager.Instance!.Instantiate("models/wave.gltf");

        Assert.Equal((1f, true), (clips.GetAnimClip("wave")!.Length, clips.GetAnimClip("wave")!.Legacy));
        Assert.NotNull(figure!.Transform.Find("Character/Hips/Shoulder/Elbow"));
        LoaderFactory.ReleaseLoader(clips);
    }

    [Fact]
    public void Outside_bundle_mode_atlas_and_file_loaders_complete_at_once_without_result()
    {
        using var game = new LoaderFixture();
        // The flag is static and is read by the loads, so it has to be cleared before they are
        // requested.
        Gantry.Resource.ResConfig.isLoadFromBundle = false;

        var atlas = LoaderFactory.LoadAtlas("ui/common/icons.spriteatlas", LoaderMode.Async)!;
        var file = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Async)!;

        // No host step runs before this, although both loads are Async. Completed does not mean
        // successful: the loaders end with IsSuccess false and Progress 0, and a sprite lookup
        // gives null instead of throwing.
        Assert.True(atlas.IsCompleted && file.IsCompleted);
        Assert.False(atlas.IsSuccess || file.IsSuccess);
        Assert.Equal(0, atlas.Progress);
        Assert.Null(atlas.GetSprite("a"));
    }

    [Fact]
    public void A_texture_loader_describes_size_and_format()
    {
        using var game = new LoaderFixture();
        var descriptions = new List<string>();
        var loader = LoaderFactory.LoadTexture("ui/common/big.png")!;
        // Subscribing after the request is early enough, because the description is only set while
        // the host steps. The list must end with exactly one entry, so the event is raised once.
        loader.SetDescEvent += descriptions.Add;

        Assert.True(game.StepUntil(() => loader.IsCompleted));
        Assert.Equal(512, loader.Asset!.Width);
        // The text joins width, height, a size and the format; for this texture the size is 512 *
        // 256 = 131072.
        Assert.Equal("512*256-131072-RGBA32", loader.Desc);
        Assert.Equal(["512*256-131072-RGBA32"], descriptions);
    }

    [Fact]
    public void Bytes_load_from_the_resource_index_and_raw_bytes_release_their_loader()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadBytes("config/readme.txt", LoaderMode.Async)!;

        Assert.True(loader.IsSuccess);
        Assert.Equal("hello"u8.ToArray(), loader.Bytes);
        LoaderFactory.ReleaseLoader(loader);
        Assert.Equal("hello"u8.ToArray(), LoaderFactory.LoadRawBytes("config/readme.txt"));
        Assert.Null(LoaderFactory.LoadRawBytes("config/none.txt"));
        // The raw-bytes call for the same path came after the release, so a count still at 0 shows
        // that it left no reference behind on this loader.
        Assert.Equal(0, loader.RefCount);
    }

    [Fact]
    public void A_shader_loader_leaves_its_shader_alive_and_lookups_by_name_do_not_remember_misses()
    {
        using var game = new LoaderFixture();
        // Asked before the shader is loaded, on purpose: if this null were cached under the name,
        // the same lookup after the load would still miss.
        Assert.Null(ShaderLoader.FindShader("Custom/Glow"));

        var loader = LoaderFactory.LoadShader("shaders/glow.shader.k", LoaderMode.Sync)!;
        var shader = loader.ShaderAsset!;
        Assert.Equal("Custom/Glow", loader.Desc);
        Assert.Same(shader, ShaderLoader.FindShader("Custom/Glow"));

        LoaderFactory.ReleaseLoader(loader, gcNow: true);
        // Even with gcNow the disposal is carried out by the host step, not by the release call.
        game.Host.Step();

        Assert.True(loader.IsDisposed);
        Assert.True(EngineObject.IsAlive(shader));
        Assert.Same(shader, ShaderLoader.FindShader("Custom/Glow"));
        // The asset loader underneath stays undisposed together with the shader, which is why the
        // name can still be looked up.
        Assert.False(loader.loaderAsset!.IsDisposed);
    }

    [Fact]
    public void An_async_shader_load_takes_a_frame()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadShader("shaders/glow.shader.k")!;
        Assert.False(loader.IsCompleted);

        Assert.True(game.StepUntil(() => loader.IsCompleted));
        Assert.Equal("Custom/Glow", loader.ShaderAsset!.Name);
    }

    [Fact]
    public void An_object_loader_makes_one_clone_of_its_template_and_destroys_it_when_disposed()
    {
        using var game = new LoaderFixture();
        // ObjectLoader is requested from the factory instance by type, with a null callback and
        // the right to be disposed.
        var loader = game.Factory.GetLoader<ObjectLoader>("ui/main.prefab", null, LoaderMode.Sync, canDispose: true);

        var clone = loader.Asset!;
        // Reading Asset repeatedly must not clone again; the second read returns the first clone.
        Assert.Same(clone, loader.Asset);
        Assert.Equal("Main(Clone)", clone.Name);
        Assert.Equal(1, loader.loaderFile!.RefCount);

        loader.ForceDispose();
        // The clone is checked only after a step, once the pending destruction has been carried
        // out.
        game.Host.Step();
        Assert.False(EngineObject.IsAlive(clone));
        Assert.Equal(0, game.Factory.GetCount<ObjectLoader>());
    }

    [Fact]
    public void An_object_loader_without_a_template_gives_nothing()
    {
        using var game = new LoaderFixture();
        var loader = game.Factory.GetLoader<ObjectLoader>("ui/common/bg.png", null, LoaderMode.Sync, canDispose: true);

        // The file itself loads, so the loader succeeds; Asset is null because a picture offers no
        // object to clone, and no stray clone may be left in the scene.
        Assert.True(loader.IsSuccess);
        Assert.Null(loader.Asset);
        Assert.DoesNotContain(game.Host.World.ActiveScene.RootObjects, root => root.Name.Contains("(Clone)"));
    }
}
