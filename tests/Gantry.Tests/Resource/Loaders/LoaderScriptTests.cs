/*
 * Runs Lua snippets against the loader bindings and compares what they return with the state seen
 * from C#. The constructor registers the bindings on a fresh interpreter, and the fixture supplies
 * the game whose factory and managers the scripts reach. Values pass between the two sides as
 * return values of DoString or as globals through SetPath and GetPath. Work that needs frames is
 * driven from C# by stepping the host between snippets. Members closed to scripts are probed with
 * pcall, where false means that the access raised an error.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Companions;
using Gantry.Resource.Loaders;

namespace Gantry.Tests.Resource.Loaders;

/// <summary>What scripts reach of the loaders, on the real interpreter over a built game.</summary>
public sealed class LoaderScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the game nor the
    /// interpreter carries state from one test to the next.
    /// </summary>
    private readonly LoaderFixture game = new();
    private readonly LuaState lua = new();

    /// <summary>
    /// The bindings must be in place before the first snippet, since the scripts name LoaderFactory
    /// and the other types as globals.
    /// </summary>
    public LoaderScriptTests() => lua.RegisterAllBindings();

    /// <summary>
    /// The interpreter goes first, while the game whose objects its scripts may still hold is
    /// standing.
    /// </summary>
    public void Dispose()
    {
        lua.Dispose();
        game.Dispose();
    }

    [Fact]
    public void A_script_loads_checks_and_releases_a_file_and_the_factory_lets_it_linger()
    {
        // The path is given in mixed case and comes back from Url in lower case, so the second
        // request with a lower-case path finds the same loader. The expression with rawequal
        // yields the count only if both are one object, otherwise false. The count runs 1, 2, then
        // 0 after two releases.
        var results = lua.DoString("""
            local calls = {}
            local loader = LoaderFactory.LoadFile("UI/Windows/A.prefab", LoaderMode.Sync, function(ok, l)
                calls[#calls + 1] = tostring(ok) .. " " .. l.Url
            end)
            local seen = { loader.IsSuccess, loader.IsCompleted, loader.RefCount, loader.Url, loader.Progress, #calls, calls[1] }
            local again = LoaderFactory.LoadFile("ui/windows/a.prefab", LoaderMode.Sync)
            seen[#seen + 1] = rawequal(loader, again) and loader.RefCount
            LoaderFactory.ReleaseLoader(again)
            LoaderFactory.ReleaseLoader(loader, true)
            seen[#seen + 1] = loader.RefCount
            seen[#seen + 1] = loader.IsReadyDisposed
            seen[#seen + 1] = LoaderFactory.Instance.UnUsesLoaders[loader] ~= nil
            return unpack(seen)
            """, "load");

        // Lua numbers arrive as doubles, hence 1.0 and 2.0. The sixth value is 1.0 because the
        // callback of a Sync load has already run when the call returns.
        Assert.Equal(new object?[] { true, true, 1.0, "ui/windows/a.prefab", 1.0, 1.0, "true ui/windows/a.prefab", 2.0, 0.0, true, true }, results);
        // After the last release the loader only waits among the unused ones; the next host step
        // disposes it.
        var loader = Assert.Single(game.Factory.UnUsesLoaders.Keys.OfType<FileLoader>());
        game.Host.Step();
        Assert.True(loader.IsDisposed);
    }

    [Fact]
    public void A_script_moves_a_renderers_materials_onto_the_shaders_loaded_since()
    {
        // Shares its name with the shader that is loaded below but is a different object, so only
        // a lookup by name can lead from one to the other.
        var stale = new Shader("Custom/Glow", [], BuiltinShaders.ErrorShader.Passes[0].VertexSource, BuiltinShaders.ErrorShader.Passes[0].FragmentSource);
        var unknown = new Shader("Custom/Unknown", [], stale.Passes[0].VertexSource, stale.Passes[0].FragmentSource);
        var renderer = new SceneObject("Model").AddComponent<MeshRenderer>();
        // The empty slot in the middle checks that the refresh passes over null materials.
        renderer.SharedMaterials = [new Material(stale, "glowing"), null, new Material(unknown, "other")];
        // LoadShader is called without a mode below, and its result is read at once, so the load
        // must finish inside the call.
        LoaderFactory.SetForceSyncLoad(true);
        var loaded = LoaderFactory.LoadShader("shaders/glow.shader.k")!.ResultObject;
        // No shader is loaded under this name, and the old one is destroyed; the third material is
        // still expected to keep its reference unchanged.
        EngineObject.DestroyNow(unknown);
        lua.SetPath("renderer", renderer);

        lua.DoString("LoaderFactory.RefreshMaterialsShaders(renderer)", "refresh");

        Assert.Same(loaded, renderer.SharedMaterials[0]!.Shader);
        Assert.NotSame(stale, loaded);
        Assert.Same(unknown, renderer.SharedMaterials[2]!.Shader);
    }

    [Fact]
    public void A_failed_load_reaches_the_script_as_a_failed_loader_and_raw_bytes_as_a_string()
    {
        // The values are returned one by one and not through unpack, because ResultObject is nil
        // and the length of a Lua table with holes is not defined.
        var results = lua.DoString("""
            local ok
            local missing = LoaderFactory.LoadBytes("config/missing.txt", LoaderMode.Sync, function(isOk) ok = isOk end)
            local seen = { missing.IsSuccess, missing.IsError, ok, missing.ResultObject }
            LoaderFactory.ReleaseLoader(missing)
            seen[5] = LoaderFactory.LoadRawBytes("config/readme.txt")
            seen[6] = LoaderFactory.LoadRawBytes("config/missing.txt")
            return seen[1], seen[2], seen[3], seen[4], seen[5], seen[6]
            """, "bytes");

        // A missing file still gives a loader object, with IsError set and the callback told
        // false, while LoadRawBytes gives nil for it.
        Assert.Equal(new object?[] { false, true, false, null, "hello", null }, results);
    }

    [Fact]
    public void Scripts_read_and_write_the_settings_and_follow_descriptions_but_not_the_reference_count()
    {
        // The handler is added after the Sync load has finished, so the first text it receives
        // comes from the script's own write to Desc. The pcall results show that RefCount cannot
        // be written and DeActive cannot be called.
        var results = lua.DoString("""
            LoaderFactory.LingerAddCache = 7
            LoaderFactory.Instance.LastGcTime = -1
            local texts = {}
            local loader = LoaderFactory.LoadTexture("ui/common/big.png", LoaderMode.Sync)
            loader.SetDescEvent:Add(function(text) texts[#texts + 1] = text end)
            loader.Desc = "marked"
            local writeCount = pcall(function() loader.RefCount = 5 end)
            local release = pcall(function() return loader:DeActive() end)
            LoaderFactory.ReleaseLoader(loader)
            return LoaderFactory.LingerAddCache, LoaderFactory.MaxDisposeCountPerFrame, texts[1], loader.Desc, writeCount, release, loader.RefCount
            """, "settings");

        // The final 0 also proves that the refused write changed nothing: one load and one release
        // give 0, whereas a stored 5 would have left 4.
        Assert.Equal(new object?[] { 7.0, 10.0, "marked", "marked", false, false, 0.0 }, results);
        Assert.Equal(7f, LoaderFactory.LingerAddCache);
    }

    [Fact]
    public void Scripts_clone_templates_through_the_object_manager_and_give_them_back()
    {
        // Template paths work without extension and in mixed case. The parentheses around pcall
        // keep only its first result, so the error message does not become a fifth value.
        var results = lua.DoString("""
            local manager = GameObjectLoadManager.Instance
            local clone = manager:Instantiate("UI/Main")
            local hidden = manager:Instantiate("ui/main", true, nil)
            local missing = manager:Instantiate("ui/missing")
            manager:Destroy(clone)
            return clone, hidden, missing, (pcall(function() return manager.Count end))
            """, "objects");
        game.Host.Step();

        // The missing template gives nil, and reading Count from a script fails, so the last two
        // results are null and false.
        Assert.Equal([null, false], results[2..]);
        Assert.False(EngineObject.IsAlive((SceneObject)results[0]!));
        var hidden = (SceneObject)results[1]!;
        // Passing true as second argument with no parent yields an inactive clone placed under the
        // loader root.
        Assert.False(hidden.ActiveSelf);
        Assert.Same(game.LoaderRoot, hidden.Transform.Parent);
        // Two clones were made and one was given back; the failed request is not counted.
        Assert.Equal(1, GameObjectLoadManager.Instance!.Count);
    }

    [Fact]
    public void Scripts_hold_a_scene_back_and_unload_it_through_the_factory()
    {
        // The variables are globals because later snippets and GetPath read them again. Activation
        // is held back in the same snippet, before any host step can open the scene.
        lua.DoString("""
            loader = LoaderFactory.LoadScene("maps/battle_01.scene")
            loader.allowSceneActivation = false
            unloaded = 0
            """, "scene");
        game.Host.Step(3);
        Assert.Null(game.Host.World.GetScene("battle_01"));

        lua.DoString("loader:SetAllowSceneActivation(true)", "allow");
        var loader = (SceneLoader)lua.GetPath("loader")!;
        Assert.True(game.StepUntil(() => loader.IsCompleted));
        // A scene loader succeeds without an Asset, so null here is the normal result.
        Assert.Equal(new object?[] { "battle_01", true, null }, lua.DoString("return loader.SceneName, loader.IsSuccess, loader.Asset", "read"));

        lua.DoString("LoaderFactory.UnloadSceneAsync(loader, function() unloaded = unloaded + 1 end)", "unload");
        Assert.True(game.StepUntil(() => loader.IsDisposed));
        // The counter must be exactly 1 once the loader is disposed: the callback ran, and ran
        // only once.
        Assert.Equal(1.0, lua.GetPath("unloaded"));
        Assert.Null(game.Host.World.GetScene("battle_01"));
    }

    [Fact]
    public void Scripts_drive_companions_through_their_holder_and_choose_the_model()
    {
        var holder = new SceneObject("Holder").AddComponent<LoaderTestIcon>();
        lua.SetPath("holder", holder);

        // Both loads name the same holder. Their objects are alive when the snippet returns,
        // because nothing has stepped yet.
        var results = lua.DoString("""
            GenderModelLoad.isMale = false
            local first = ObjectLoadCompanion.Load(holder, "ui/main", true)
            local second = ObjectLoadCompanion.Load(holder, "ui/windows/b", true)
            return IsAlive(first), IsAlive(second), GenderModelLoad.isMale
            """, "companions");
        game.Host.Step();

        Assert.Equal(new object?[] { true, true, false }, results);
        Assert.False(GenderModelLoad.isMale);
        // Two objects were loaded for the holder but one remains, so a later load replaces the
        // earlier one instead of adding to it.
        Assert.Equal(1, GameObjectLoadManager.Instance!.Count);
        lua.DoString("ObjectLoadCompanion.DisposeAll(holder)", "dispose");
        Assert.Equal(0, GameObjectLoadManager.Instance.Count);
    }

    [Fact]
    public void Scripts_read_the_languages_but_cannot_reload_the_list()
    {
        // Assigning "ja" is expected to have no effect: the current language stays "chs" and the
        // change handler does not run, hence the count 0. Calling LoadSupportedLangs and replacing
        // the list must both raise errors.
        var results = lua.DoString("""
            local languages = LanguageManager.Instance
            languages:Init()
            local changed = {}
            languages.onCurrentChanged:Add(function(code) changed[#changed + 1] = code end)
            languages.currentLanguage = "ja"
            local reload = pcall(function() languages:LoadSupportedLangs() end)
            local overwrite = pcall(function() languages.supportedLanguages = {} end)
            return languages.currentLanguage, LanguageManager.fallbackLanguage, #languages.supportedLanguages, languages:GetCurrentLanguageCode(), #changed, reload, overwrite
            """, "languages");

        Assert.Equal(new object?[] { "chs", "chs", 2.0, "zh-CN", 0.0, false, false }, results);
    }
}
