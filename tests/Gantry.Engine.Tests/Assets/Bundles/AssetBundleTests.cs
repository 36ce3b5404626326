/*
 * Checks asset bundles from writing to unloading: looking assets up by name, decoding each kind,
 * references within and between bundles, asynchronous loads, scene bundles and damaged files. Most
 * tests fill a BundleWriter, let the fixture write it to a temp file and load that file through
 * AssetBundle. Failures are expected as null results together with a logged error, so those tests
 * start a log capture before the failing call. Two helpers at the end edit the bytes of a finished
 * archive, to make files the writer would not produce.
 */
using System.IO.Compression;
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Newtonsoft.Json.Linq;
using static Gantry.Engine.Tests.Assets.BundleFixture;

namespace Gantry.Engine.Tests.Assets.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private readonly BundleFixture fixture = new();

    /// <summary>
    /// The test component and data asset types must be registered before a bundle names them by
    /// string. Ensure does this through a Lazy, so calling it for each test registers them once.
    /// </summary>
    public AssetBundleTests() => AssetTestTypes.Ensure();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds a new writer on each call, so a test can add to it, or compare two builds, without
    /// affecting others. The assets are added out of path order, which lets the listing test show
    /// that the bundle sorts them.
    /// </summary>
    private static BundleWriter CommonBundle()
    {
        var writer = new BundleWriter("ui/common.k");
        // The text starts with a byte order mark, which must be gone when the asset is loaded.
        writer.Add("ui/common/readme.txt", AssetKind.Text, Utf8("\uFEFFhello"));
        // The sprite setting lets this one image be loaded both as a texture and as a sprite, here
        // with a border of one pixel on each side.
        writer.Add("ui/common/bg.png", AssetKind.Texture, Png, new JObject { ["sprite"] = new JObject { ["border"] = new JArray(1, 1, 1, 1) } });
        // The image is 4 x 4, so these two 2 x 2 sprites cover opposite corners. Only b sets its
        // own pixels per unit.
        writer.Add("ui/common/icons.spriteatlas", AssetKind.Atlas, Png, new JObject
        {
            ["sprites"] = new JArray(
                new JObject { ["name"] = "a", ["rect"] = new JArray(0, 0, 2, 2) },
                new JObject { ["name"] = "b", ["rect"] = new JArray(2, 2, 2, 2), ["pixelsPerUnit"] = 50 }),
        });
        // The texture is named by its path within the same bundle. _Cutoff differs from the
        // shader's default of 0.5, so a test can tell a stored value from a default.
        writer.Add("ui/common/panel.mat", AssetKind.Material, Json(new JObject
        {
            ["shader"] = "UI/Default",
            ["colors"] = new JObject { ["_Color"] = new JArray(1, 0.5, 0, 1) },
            ["floats"] = new JObject { ["_Cutoff"] = 0.25 },
            ["textures"] = new JObject { ["_MainTex"] = "ui/common/bg.png" },
            ["keywords"] = new JArray("GLOW"),
        }));
        writer.Add("ui/common/default.shader", AssetKind.Shader, Json(new JObject
        {
            ["name"] = "UI/Default",
            ["properties"] = new JArray(new JObject { ["name"] = "_Color", ["type"] = "color", ["default"] = new JArray(1, 1, 1, 1) },
                new JObject { ["name"] = "_MainTex", ["type"] = "texture" }, new JObject { ["name"] = "_Cutoff", ["type"] = "range", ["default"] = 0.5 }),
            ["keywords"] = new JArray("GLOW"),
            ["queue"] = 3000,
            ["vertex"] = "void main() {}",
            ["fragment"] = "void main() {}",
        }));
        writer.Add("ui/common/font.ttf", AssetKind.Font, [0, 1, 0, 0]);
        writer.Add("ui/common/click.ogg", AssetKind.Audio, [79, 103, 103, 83]);
        // No frame rate is given, so the reading test also shows which one a clip gets by default.
        writer.Add("ui/common/open.anim", AssetKind.Clip, Json(new JObject
        {
            ["length"] = 0.5,
            ["loop"] = true,
            ["curves"] = new JArray(new JObject { ["path"] = "Panel", ["property"] = "alpha", ["keys"] = new JArray(new JArray(0, 0), new JArray(0.5, 1)) }),
        }));
        return writer;
    }

    [Fact]
    public void Lists_assets_by_full_name_in_path_order_and_finds_them_by_any_short_name()
    {
        var bundle = AssetBundle.LoadFromFile(fixture.Write(CommonBundle()))!;

        Assert.Equal("ui/common.k", bundle.Name);
        Assert.False(bundle.IsStreamedSceneAssetBundle);
        Assert.Equal(
            ["assets/bundleresources/ui/common/bg.png", "assets/bundleresources/ui/common/click.ogg", "assets/bundleresources/ui/common/default.shader",
             "assets/bundleresources/ui/common/font.ttf", "assets/bundleresources/ui/common/icons.spriteatlas", "assets/bundleresources/ui/common/open.anim",
             "assets/bundleresources/ui/common/panel.mat", "assets/bundleresources/ui/common/readme.txt"],
            bundle.GetAllAssetNames());
        var text = bundle.LoadAsset<TextAsset>("readme.txt")!;
        Assert.Equal("hello", text.Text);
        // The four spellings are the full name, the path without its common prefix, the file name
        // in another case, and the name without its extension. Assert.Same also shows that
        // repeated loads return one instance.
        foreach (var name in new[] { "assets/bundleresources/ui/common/readme.txt", "ui/common/readme.txt", "README.TXT", "readme" })
            Assert.Same(text, bundle.LoadAsset(name, typeof(EngineObject)));
        Assert.Null(bundle.LoadAsset("missing.txt", typeof(TextAsset)));
        // An asset that exists but is of another type gives null, just like a missing one.
        Assert.Null(bundle.LoadAsset("readme.txt", typeof(Texture)));
    }

    [Fact]
    public void Reads_every_asset_kind_from_its_stored_form()
    {
        var bundle = AssetBundle.LoadFromFile(fixture.Write(CommonBundle()))!;

        var texture = bundle.LoadAsset<Texture>("bg.png")!;
        Assert.Equal(("bg", 4, 4), (texture.Name, texture.Width, texture.Height));
        var sprite = bundle.LoadAsset<Sprite>("bg.png")!;
        // The texture and the sprite come from one entry, and the sprite uses the texture instance
        // that was already loaded.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Vector4(1, 1, 1, 1), sprite.Border);

        var atlas = bundle.LoadAsset<SpriteAtlas>("icons.spriteatlas")!;
        var sprites = bundle.LoadAssetWithSubAssets<Sprite>("icons.spriteatlas");
        Assert.Equal(["a", "b"], sprites.Select(s => s.Name));
        Assert.Equal(new Rect(2, 2, 2, 2), atlas.GetSprite("b")!.Rect);
        Assert.Equal(50, atlas.GetSprite("b")!.PixelsPerUnit);

        var material = bundle.LoadAsset<Material>("panel.mat")!;
        Assert.Equal(("panel", "UI/Default"), (material.Name, material.ShaderName));
        Assert.Equal(new Color(1, 0.5f, 0, 1), material.GetColor("_Color"));
        Assert.Equal(0.25f, material.GetFloat("_Cutoff"));
        // The material's reference leads to the instance loaded above, not to a second copy of the
        // image.
        Assert.Same(texture, material.GetTexture("_MainTex"));
        Assert.True(material.IsKeywordEnabled("GLOW"));

        var shader = bundle.LoadAsset<Shader>("default.shader")!;
        Assert.Equal("UI/Default", shader.Name);
        // A range default is a single number kept in the first component of the vector, with the
        // others at zero. _MainTex has no default and is compared without one.
        Assert.Equal([new ShaderProperty("_Color", ShaderPropertyType.Color, Vector4.One), new ShaderProperty("_MainTex", ShaderPropertyType.Texture),
            new ShaderProperty("_Cutoff", ShaderPropertyType.Range, new Vector4(0.5f, 0, 0, 0))], shader.Properties);
        Assert.Equal(["GLOW"], shader.Keywords);
        Assert.Equal(3000, shader.RenderQueue);

        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bundle.LoadAsset<FontAsset>("font.ttf")!.Data);
        Assert.Equal("ogg", bundle.LoadAsset<AudioClip>("click.ogg")!.Format);
        var clip = bundle.LoadAsset<AnimationClip>("open.anim")!;
        // The 30 frames per second are a default, as the stored clip holds just a length, a loop
        // flag and curves.
        Assert.Equal((0.5f, 30f, true), (clip.Length, clip.FrameRate, clip.IsLooping));
        Assert.Equal(new CurveKey(0.5f, 1), clip.Curves.Single().Curve.Keys[1]);
        // The recorded path lacks the assets/bundleresources/ prefix that GetAllAssetNames adds.
        Assert.Equal("ui/common/open.anim", AssetPaths.Of(clip));
    }

    [Fact]
    public void A_short_name_shared_with_another_assets_path_never_hides_that_asset()
    {
        // "readme.txt" is both the file name of the first asset and the whole path of the second,
        // so a lookup has to prefer one meaning. The two chain.asset entries set up the same
        // conflict for a reference made from inside an asset.
        var writer = new BundleWriter("names.k");
        writer.Add("a/readme.txt", AssetKind.Text, Utf8("in a folder"));
        writer.Add("readme.txt", AssetKind.Text, Utf8("at the top"));
        writer.Add("z/holder.asset", AssetKind.Data, Utf8("""{"type": "AssetsTestChain", "fields": {"next": {"asset": "chain.asset"}}}"""));
        writer.Add("a/chain.asset", AssetKind.Data, Utf8("""{"type": "AssetsTestChain"}"""));
        writer.Add("chain.asset", AssetKind.Data, Utf8("""{"type": "AssetsTestChain"}"""));
        var bundle = AssetBundle.LoadFromFile(fixture.Write(writer))!;

        // A full path wins over another asset's short name, so the top-level file is found.
        Assert.Equal("at the top", bundle.LoadAsset<TextAsset>("readme.txt")!.Text);
        // Without its extension the name is short for both assets, and the one in the folder is
        // returned. It comes first both in path order and in the order of adding.
        Assert.Equal("in a folder", bundle.LoadAsset<TextAsset>("readme")!.Text);
        Assert.Same(bundle.LoadAsset<Chain>("assets/bundleresources/chain.asset"), bundle.LoadAsset<Chain>("holder.asset")!.next);
    }

    [Fact]
    public void Async_loads_finish_by_themselves_or_at_once_when_their_result_is_taken()
    {
        var path = fixture.Write(CommonBundle());

        var create = AssetBundle.LoadFromFileAsync(path);
        // Taking the result completes the load on the spot, so the request is already done on the
        // next line without a host step.
        var bundle = create.AssetBundle!;
        Assert.True(create.IsDone);
        Assert.Equal(1f, create.Progress);

        var forced = bundle.LoadAssetAsync<Texture>("bg.png");
        var texture = (Texture)forced.Asset!;
        Assert.True(forced.IsDone);
        Assert.Same(texture, bundle.LoadAsset<Texture>("bg.png"));

        var polled = bundle.LoadAssetAsync<Sprite>("icons.spriteatlas");
        // This request is left alone and finishes while the host steps. Its result is not touched
        // before IsDone, since taking it would force the load.
        Assert.True(fixture.Host.StepUntil(() => polled.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal(["a", "b"], polled.AllAssets.Select(s => s.Name));

        var missing = bundle.LoadAssetAsync<Texture>("nothing.png");
        // A name that is not in the bundle needs no step: the request is done at once, with a null
        // asset.
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Unloading_without_assets_keeps_them_and_with_assets_destroys_them()
    {
        var path = fixture.Write(CommonBundle());
        var first = AssetBundle.LoadFromFile(path)!;
        var kept = first.LoadAsset<Texture>("bg.png")!;
        // Unloading without assets ends the bundle object itself, while the texture loaded from it
        // stays alive and usable by its holders.
        first.Unload(false);

        using var log = EngineLogCapture.Start();
        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(first));
        Assert.Null(first.LoadAsset<TextAsset>("readme.txt"));
        Assert.Contains(log.Errors, line => line.Contains("ui/common.k is unloaded"));

        // The same file can be opened again once the first bundle is unloaded.
        var second = AssetBundle.LoadFromFile(path)!;
        var atlas = second.LoadAsset<SpriteAtlas>("icons.spriteatlas")!;
        // Still pending when the bundle is unloaded with its assets, so its result is null
        // afterwards instead of a shader from a dead bundle.
        var pending = second.LoadAssetAsync<Shader>("default.shader");
        second.Unload(true);
        Assert.Null(pending.Asset);
        Assert.False(EngineObject.IsAlive(atlas));
        // Sprites inside an atlas are destroyed along with it.
        Assert.False(EngineObject.IsAlive(atlas.Sprites[0]));
    }

    [Fact]
    public void A_reference_into_another_bundle_resolves_only_while_that_bundle_is_loaded()
    {
        var textures = new BundleWriter("ui/textures.k");
        textures.Add("ui/textures/bg.png", AssetKind.Texture, Png);
        var materials = new BundleWriter("ui/materials.k");
        materials.Add("ui/materials/panel.mat", AssetKind.Material, Json(new JObject { ["shader"] = "UI/Default", ["textures"] = new JObject { ["_MainTex"] = "ui/textures/bg.png" } }));
        var texturePath = fixture.Write(textures);
        var materialPath = fixture.Write(materials);

        using var log = EngineLogCapture.Start();
        var alone = AssetBundle.LoadFromFile(materialPath)!;
        // The material itself still loads. Just the texture slot stays empty, and a warning names
        // the path that was not found.
        Assert.Null(alone.LoadAsset<Material>("panel.mat")!.GetTexture("_MainTex"));
        Assert.Contains(log.Warnings, line => line.Contains("ui/textures/bg.png"));
        // Destroys the material that was read without its texture, so the next load of this bundle
        // reads it anew.
        alone.Unload(true);

        // The texture bundle has to be loaded before the material is, because references are
        // resolved against the bundles loaded at that moment.
        var dependency = AssetBundle.LoadFromFile(texturePath)!;
        var withDependency = AssetBundle.LoadFromFile(materialPath)!;
        Assert.Same(dependency.LoadAsset<Texture>("bg.png"), withDependency.LoadAsset<Material>("panel.mat")!.GetTexture("_MainTex"));
    }

    [Fact]
    public void Templates_and_data_assets_are_read_with_their_references_to_other_bundles()
    {
        var textures = new BundleWriter("ui/textures.k");
        textures.Add("ui/textures/bg.png", AssetKind.Texture, Png, new JObject { ["sprite"] = new JObject() });
        var windows = new BundleWriter("ui/login.prefab.k");
        windows.Add("ui/login.prefab", AssetKind.Template, Utf8("""
            {"root": {"name": "Login", "components": [{"type": "AssetsTestIconHolder", "fields": {"icon": {"asset": "ui/textures/bg.png"}}}]}}
            """));
        windows.Add("config/tuning.asset", AssetKind.Data, Utf8("""{"type": "AssetsTestTuning", "fields": {"speed": 2.5}}"""));
        windows.Add("ui/broken.prefab", AssetKind.Template, Utf8("""{"root": {"components": [{"type": "NoSuchComponent"}]}}"""));
        // The texture bundle is opened first, so that the template's icon reference can be
        // resolved when the template is read.
        var sprite = AssetBundle.LoadFromFile(fixture.Write(textures))!.LoadAsset<Sprite>("bg.png");
        var bundle = AssetBundle.LoadFromFile(fixture.Write(windows))!;

        var template = bundle.LoadAsset<Template>("login.prefab")!;
        var login = Instantiator.Instantiate(template);
        // The instantiated object holds the very sprite loaded from the other bundle, so
        // instantiating does not copy referenced assets.
        Assert.Same(sprite, login.GetComponent<IconHolder>()!.icon);
        Assert.Equal(2.5f, bundle.LoadAsset<Tuning>("tuning.asset")!.speed);

        using var log = EngineLogCapture.Start();
        // An unknown component type makes the whole template null instead of dropping that
        // component. The error names both the asset and the type, and the same bundle has already
        // served its other assets.
        Assert.Null(bundle.LoadAsset<Template>("broken.prefab"));
        Assert.Contains(log.Errors, line => line.Contains("ui/broken.prefab") && line.Contains("NoSuchComponent"));
    }

    [Fact]
    public void Scene_bundles_list_their_scenes_and_hold_nothing_else()
    {
        var writer = new BundleWriter("maps/battle_01.unity.k", holdsScenes: true);
        writer.Add("maps/battle_01.unity", AssetKind.Scene, Utf8("{\"root\":{\"name\":\"Battle_01\",\"children\":[{\"name\":\"Board\"},{\"name\":\"Light\"}]}}"));
        // The writer keeps the two kinds of bundle apart in both directions: no text in a scene
        // bundle and no scene in an ordinary one. The refused asset leaves no trace, as the writer
        // is used below.
        Assert.Throws<ArgumentException>(() => writer.Add("maps/x.txt", AssetKind.Text, []));
        Assert.Throws<ArgumentException>(() => new BundleWriter("a.k").Add("maps/a.unity", AssetKind.Scene, []));

        var bundle = AssetBundle.LoadFromFile(fixture.Write(writer))!;
        Assert.True(bundle.IsStreamedSceneAssetBundle);
        // A scene is listed among the scene paths and not among the asset names.
        Assert.Empty(bundle.GetAllAssetNames());
        Assert.Equal(["assets/bundleresources/maps/battle_01.unity"], bundle.GetAllScenePaths());
        var scene = bundle.LoadAsset<SceneAsset>("Battle_01")!;
        // The name comes from the file path in lower case, although the scene's root is called
        // Battle_01 and the lookup used that spelling.
        Assert.Equal("battle_01", scene.Name);
        Assert.Equal(["Board", "Light"], scene.Content.Root.Children.Select(root => root.Name));
    }

    [Fact]
    public void The_same_assets_always_give_the_same_bytes()
    {
        // Two separate builds are compared, so anything that varies between runs of the writer,
        // such as a clock or an unstable order, would show up here.
        Assert.Equal(CommonBundle().ToBytes(), CommonBundle().ToBytes());
        using var zip = new ZipArchive(new MemoryStream(CommonBundle().ToBytes()));
        Assert.Equal(BundleFormat.IndexEntry, zip.Entries[0].FullName);
        // Each entry carries the earliest date a ZIP can hold, which keeps the time of writing out
        // of the bytes.
        Assert.All(zip.Entries, entry => Assert.Equal(new DateTime(1980, 1, 1), entry.LastWriteTime.DateTime));
    }

    [Fact]
    public void An_index_read_back_writes_the_same_bytes_with_its_settings_as_they_were_given()
    {
        var writer = CommonBundle();
        // These values are easily changed by a JSON round trip: a whole float, a very small
        // number, a string that looks like a date and that Json.NET would parse as one by default,
        // characters that may be escaped, an integer above 2^53 that a double cannot hold exactly,
        // and a null.
        writer.Add("ui/common/odd.png", AssetKind.Texture, Png, new JObject
        {
            ["sprite"] = new JObject { ["pixelsPerUnit"] = 100f, ["pivot"] = new JArray(0.5, 1e-7, 2.0), ["when"] = "2024-01-02T03:04:05Z" },
            ["name"] = "caf\u00e9 \"\u6F22\" \ud83d\ude00 <&>\n\u2028",
            ["big"] = 12345678901234567L,
            ["none"] = null,
        });
        var index = writer.BuildIndex().ToJson();

        Assert.Equal(index, BundleIndex.Parse(index).ToJson());
        // The whole float keeps its decimal part, so it is not turned into an integer.
        Assert.Contains("\"pixelsPerUnit\":100.0", index);
    }

    /// <summary>
    /// Each row has a name that also serves as the file name, a function that spoils a good
    /// bundle's bytes, and text the error must contain. The last format number is 2^32 + 1, which
    /// would turn into 1 if it were cut to 32 bits.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedFiles => new()
    {
        { "missing file", _ => null!, "Could not find" },
        { "not a ZIP archive", _ => [1, 2, 3], "" },
        { "no index", bytes => Rewrite(bytes, BundleFormat.IndexEntry, null), "has no bundle.json" },
        { "index of another format", bytes => Rewrite(bytes, BundleFormat.IndexEntry, "{\"format\":2,\"name\":\"a.k\",\"scenes\":false,\"assets\":[]}"), "format 2" },
        { "index naming a missing entry", bytes => Rewrite(bytes, "ui/common/readme.txt", null), "does not hold" },
        { "index with a format past 32 bits", bytes => Rewrite(bytes, BundleFormat.IndexEntry, "{\"format\":4294967297,\"name\":\"a.k\",\"scenes\":false,\"assets\":[]}"), "outside the 32-bit range" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_bundle_file_does_not_load_and_says_why(string damage, Func<byte[], byte[]> spoil, string reason)
    {
        var path = fixture.PathOf(damage);
        var bytes = spoil(CommonBundle().ToBytes());
        // A null result means that no file is written, which is how the missing file case comes
        // about.
        if (bytes is not null) File.WriteAllBytes(path, bytes);

        using var log = EngineLogCapture.Start();
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Null(AssetBundle.LoadFromFileAsync(path).AssetBundle);
        // One error is expected from the direct load and one from the asynchronous load, each
        // naming the file and the reason.
        Assert.Equal(2, log.Errors.Count(line => line.Contains(path) && line.Contains(reason)));
    }

    [Fact]
    public void An_asset_whose_content_was_changed_fails_its_check()
    {
        var path = fixture.PathOf("tampered.k");
        // Only the entry is replaced. The index still describes the old content, so the two no
        // longer agree.
        File.WriteAllBytes(path, Rewrite(CommonBundle().ToBytes(), "ui/common/readme.txt", "other text"));

        using var log = EngineLogCapture.Start();
        // The bundle opens normally, because the mismatch is found when the asset is read and not
        // when the file is opened.
        var bundle = AssetBundle.LoadFromFile(path)!;
        Assert.Null(bundle.LoadAsset<TextAsset>("readme.txt"));
        Assert.Null(bundle.LoadAssetAsync<TextAsset>("readme.txt").Asset);
        // Both attempts report the damage, so a failed load is tried again and not remembered as a
        // silent null.
        Assert.Equal(2, log.Errors.Count(line => line.Contains("readme.txt") && line.Contains("damaged")));
        // Damage to one entry leaves the others loadable.
        Assert.NotNull(bundle.LoadAsset<Texture>("bg.png"));
    }

    [Fact]
    public void Numbers_past_64_bits_read_as_numbers_and_whole_numbers_past_32_bits_make_only_their_asset_unreadable()
    {
        var writer = new BundleWriter("numbers.k");
        // The value 1e23 is written as a plain integer too long for 64 bits. The target field is a
        // float, which can hold its nearest value, so this asset must load.
        writer.Add("big/tuning.asset", AssetKind.Data, Utf8("""{"type": "AssetsTestTuning", "fields": {"speed": 100000000000000000000000}}"""));
        writer.Add("big/slow.anim", AssetKind.Clip, Utf8("""{"length": 100000000000000000000000}"""));
        // A mesh index needs a 32-bit integer, and 3000000000 is above the limit of 2147483647, so
        // this asset must fail instead of wrapping to a negative number.
        writer.Add("big/index.mesh", AssetKind.Mesh, Utf8("""{"vertices": [[0, 0, 0]], "subMeshes": [[0, 0, 3000000000]]}"""));
        writer.Add("big/id.prefab", AssetKind.Template, Utf8("""{"root": {"id": 100000000000000000000000}}"""));
        writer.Add("big/fine.txt", AssetKind.Text, Utf8("fine"));
        var bundle = AssetBundle.LoadFromFile(fixture.Write(writer))!;

        using var log = EngineLogCapture.Start();
        Assert.Equal(1e23f, bundle.LoadAsset<Tuning>("tuning.asset")!.speed);
        Assert.Equal(1e23f, bundle.LoadAsset<AnimationClip>("slow.anim")!.Length);
        Assert.Null(bundle.LoadAsset<Mesh>("index.mesh"));
        Assert.Null(bundle.LoadAsset<Template>("id.prefab"));
        Assert.Contains(log.Errors, line => line.Contains("big/index.mesh") && line.Contains("3000000000 is outside the 32-bit range"));
        Assert.Contains(log.Errors, line => line.Contains("big/id.prefab") && line.Contains("too large"));
        // The two unreadable assets do not affect the rest of their bundle.
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("fine.txt")!.Text);
    }

    [Fact]
    public void Assets_that_refer_to_each_other_load_with_the_reference_that_closes_the_loop_left_empty()
    {
        var writer = new BundleWriter("chain.k");
        writer.Add("chain/a.asset", AssetKind.Data, Utf8("""{"type": "AssetsTestChain", "fields": {"next": {"asset": "chain/b.asset"}}}"""));
        writer.Add("chain/b.asset", AssetKind.Data, Utf8("""{"type": "AssetsTestChain", "fields": {"next": {"asset": "chain/a.asset"}}}"""));
        writer.Add("chain/self.asset", AssetKind.Data, Utf8("""{"type": "AssetsTestChain", "fields": {"next": {"asset": "chain/self.asset"}}}"""));
        var bundle = AssetBundle.LoadFromFile(fixture.Write(writer))!;

        using var log = EngineLogCapture.Start();
        // Loading a starts loading b, whose reference leads back to a while a is still being read.
        // That closing reference is left null, so a.next is b and b.next is empty. Which of the
        // two stays empty thus depends on where loading begins.
        var a = bundle.LoadAsset<Chain>("a.asset")!;
        Assert.Same(bundle.LoadAsset<Chain>("b.asset"), a.next);
        Assert.Null(a.next!.next);
        // A direct self-reference is a loop of one and is cut in the same way.
        Assert.Null(bundle.LoadAsset<Chain>("self.asset")!.next);
        Assert.Contains(log.Errors, line => line.Contains("chain/a.asset") && line.Contains("refers back to itself"));
        Assert.Contains(log.Errors, line => line.Contains("chain/self.asset") && line.Contains("refers back to itself"));
    }

    [Theory]
    [InlineData(1_000)]
    [InlineData(600_000)]
    public void Small_and_large_bundle_files_read_every_asset_back_whole(int textLength)
    {
        // The length seeds the generator, so each case uses the same text on every run. The
        // characters run from '!' to '~', one byte each in UTF-8, and their randomness keeps the
        // text from compressing to almost nothing, so the larger case stays a large file.
        var random = new Random(textLength);
        var text = new string([.. Enumerable.Range(0, textLength).Select(_ => (char)('!' + random.Next(94)))]);
        var writer = new BundleWriter("sized.k");
        writer.Add("sized/long.txt", AssetKind.Text, Utf8(text));
        writer.Add("sized/short.txt", AssetKind.Text, Utf8("short"));
        var path = fixture.PathOf("sized.k");
        File.WriteAllBytes(path, writer.ToBytes());

        var bundle = AssetBundle.LoadFromFile(path)!;
        // The whole text is compared, so a cut or misplaced part would be noticed, not just a
        // wrong length.
        Assert.Equal(text, bundle.LoadAsset<TextAsset>("long.txt")!.Text);
        Assert.Equal("short", bundle.LoadAsset<TextAsset>("short.txt")!.Text);
        bundle.Unload(false);
    }

    [Fact]
    public void An_entry_whose_recorded_size_claims_gigabytes_reads_its_real_content()
    {
        var path = fixture.PathOf("claims.k");
        // The recorded size is just under 4 GiB, while the real content is a few bytes. A reader
        // that reserved memory by the record would ask for gigabytes, so the load must go by the
        // data itself.
        File.WriteAllBytes(path, WithRecordedSize(CommonBundle().ToBytes(), "ui/common/readme.txt", 0xFFFF_FFF0));

        var bundle = AssetBundle.LoadFromFile(path)!;
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("readme.txt")!.Text);
    }

    /// <summary>The archive with the uncompressed size in an entry's central directory record replaced.</summary>
    private static byte[] WithRecordedSize(byte[] bundle, string entryName, uint size)
    {
        var name = Utf8(entryName);
        // The fixed part of a central directory record is 46 bytes and the entry name follows it.
        // The loop bound keeps both slices inside the array.
        for (var at = 0; at + 46 + name.Length <= bundle.Length; at++)
        {
            var isCentralRecord = bundle.AsSpan(at, 4).SequenceEqual(new byte[] { 0x50, 0x4B, 0x01, 0x02 });
            // Matching the name as well as the signature picks out the right entry and passes over
            // the same name in its local header, which has another signature.
            if (isCentralRecord && bundle.AsSpan(at + 46, name.Length).SequenceEqual(name))
            {
                // The uncompressed size is a four-byte field at offset 24 of the record. The
                // caller's array is changed in place and returned.
                BitConverter.GetBytes(size).CopyTo(bundle, at + 24);
                return bundle;
            }
        }
        // Throwing here keeps a mistyped entry name from giving a test that passes on unchanged
        // bytes.
        throw new ArgumentException($"{entryName} has no central directory record");
    }

    /// <summary>The archive with one entry replaced by a text, or removed when the text is null.</summary>
    private static byte[] Rewrite(byte[] bundle, string entryName, string? content)
    {
        // The bytes are written into an empty stream because one built over the array could not
        // grow, and an updated archive may be larger.
        var output = new MemoryStream();
        output.Write(bundle);
        // The archive writes its changes when it is disposed, so this block must end before the
        // bytes are taken. leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Update, leaveOpen: true))
        {
            // The old entry is deleted even when it is replaced, as CreateEntry would otherwise
            // add a second one with the same name. The entry has to exist, or the null result
            // throws here.
            zip.GetEntry(entryName)!.Delete();
            if (content is not null)
            {
                // Declared inside the branch, so the entry's stream is closed before the archive
                // is.
                using var stream = zip.CreateEntry(entryName).Open();
                stream.Write(Utf8(content));
            }
        }
        return output.ToArray();
    }
}
