/*
 * Exercises the LuaToolkit functions, partly from Lua scripts and partly by direct calls. The
 * script tests take a prepared state from the host fixture, run a chunk, and then check both its
 * return values and what it left behind in the scene, the log, the device and the configuration.
 * Direct calls cover the parts that need fixed input, such as a chosen time, random numbers or
 * key. Log level and bundle mode are static settings that outlive a test object, so tests that
 * change them also put them back.
 */
using Gantry.Lua.Toolkit;
using Gantry.Tests.Util;
using System.Numerics;
using Gantry.Cameras;
using Gantry.Config;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Timeline;
using Gantry.Formats;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Tests.Logging;
using Gantry.Tests.Lua;
using Gantry.Util;

namespace Gantry.Tests.Lua.Toolkit;

// A script here sets the process-wide log level, which would silence other tests' lines while they run.
[Collection(GlobalLogSettings.Name)]
public sealed class LuaToolkitTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    /// <summary>
    /// Read when the test object is built, before a script can change the level, so that Dispose
    /// can restore it.
    /// </summary>
    private readonly int logLevel = GameConfig.CurLogLevel;

    public LuaToolkitTests()
    {
        // The three bytes include a zero and 0xff, which is not valid UTF-8, so reading the file
        // as text or stopping at the zero would be noticed. The script expects them back as
        // "h\0\255".
        game.AddPackagedFile("config/notes.txt", path => File.WriteAllBytes(path, [0x68, 0x00, 0xff]));
        game.IndexPacks();
    }

    public void Dispose()
    {
        GameConfig.CurLogLevel = logLevel;
        game.Dispose();
    }

    /// <summary>
    /// Each read calls PreparedState again, so a test that examines the state after running a
    /// script must keep it in a local.
    /// </summary>
    private LuaState Lua => game.PreparedState();

    [Fact]
    public void A_script_calls_every_function_and_gets_the_facts_and_values_it_asks_for()
    {
        var device = game.Host.Application.Device;
        // The override makes the reported network independent of the machine; the script sees
        // carrier data as 1.
        device.ReachabilityOverride = NetworkReachability.ViaCarrierData;
        // The script's WorldTo2DCameraPos call and the expected point below both need the main and
        // UI cameras, so they are set up before the script runs.
        BaseCameraManager.Instance!.Init();
        // The chunk asserts most facts itself, so a failed Lua assert surfaces as an error from
        // DoString. Only values that must be compared with C# objects are returned: eight texts
        // and flags, then the object at index 8 and the camera point at index 9. Setting runtime
        // data under a nil key is ignored, while reading with a nil key raises. A missing file and
        // a path that climbs out with ".." both read as an empty string.
        var results = Lua.DoString("""
            local T = LuaToolkit
            assert(T.IsEditor() == false and T.IsSupportBytecode64() and T.IsSupportBytecode32())
            assert(T.IsLoadFromBundle() == true and T.IsForceIntranet() == false and T.IsFirstInstall() == true)
            assert(T.GetNetworkType() == 1 and T.GetSvnVersion("x") == 0 and T.GetEditorPathInAssets("a", true) == "")
            assert(T.GetLocalPatchVersion() == nil and T.GetPkgPatchVersion() == nil and T.GetSvrMark() == nil)
            assert(T.GetPatchPostfix() == nil and T.GetPatchSPMark(false) == nil)
            assert(not pcall(T.GetLocalPatchVersionLCR), "no local patch version in bundle mode is an error")
            T.SetAndSaveSvrMark("s1")

            T.SetRuntimeData("k", "v")
            T.SetRuntimeData(nil, "ignored")
            T.SetRuntimeData("empty", nil)
            assert(T.GetRuntimeData("k") == "v")
            assert(T.GetRuntimeData("k", true) == "v" and T.GetRuntimeData("k") == nil, "clear removes the entry")
            assert(T.GetRuntimeData("empty") == nil and not pcall(T.GetRuntimeData, nil))

            assert(T.md5("abc") == "900150983cd24fb0d6963f7d28e17f72")
            local guid = T.GetGUID()
            assert(guid:match("^%x%x%x%x%x%x%x%x%-%x%x%x%x%-%x%x%x%x%-%x%x%x%x%-%x%x%x%x%x%x%x%x%x%x%x%x$") and guid == guid:lower() and guid ~= T.GetGUID())
            local uuid = T.GetOpenDataUUID()
            assert(#uuid == 59 and uuid:match("^%x+$") and uuid:sub(33, 48) ~= T.GetOpenDataUUID():sub(33, 48))
            local stamp = tonumber(T.GetTimeStamp())
            assert(math.abs(stamp - os.time()) <= 2, "seconds since 1970 in UTC")
            assert(T.Escape("a.b") == "a\\.b" and T.Unescape("a\\.b") == "a.b")
            assert(T.GetLastTouchTime() == 0, "no touch yet")

            assert(T.ReadFileBytes("config/notes.txt") == "h\0\255", "the exact bytes")
            assert(T.ReadFileBytes("config/missing.txt") == "" and T.ReadFileBytes("../../package/bundles/android/config/notes.txt") == "")

            local go = GameObject.New("go")
            T.SetGoActive(go, false)
            assert(go.activeSelf == false)
            T.SetGoActive(go, false)
            T.SetGoActive(nil, true)
            T.SetGoActive(go, true)
            T.GenerateMeshToGameObject(go, { Vector3(0, 0, 0), Vector3(0, 0, 1), Vector3(1, 0, 1), Vector3(1, 0, 0) }, true)
            T.GenerateMeshToGameObject(nil, {}, false)

            T.SetCurLogLevel(2)
            T.LogEx("toolkit info")
            T.LogErrorEx("toolkit error")
            T.GantryGC()
            T.GantryOpenURL("https://example.org/a?b=c")
            assert(not pcall(T.GantryOpenURL, "file:///etc/passwd"))
            local point = T.WorldTo2DCameraPos(Vector3(0, 0, 10))
            return T.GetOperatingSystem(), T.GetSystemMemorySize(), T.GetProcessorType(), T.GetGraphicsShaderLevel(),
                T.GetVersionName(), T.IsPublishVersion(), T.GetDocumentPath(), T.GetPatchPath(), go, point
            """, "toolkit");

        // The memory size arrives as text, hence the invariant formatting. Both path functions
        // give the same document path here.
        Assert.Equal([device.OperatingSystem, device.SystemMemoryMegabytes.ToString(System.Globalization.CultureInfo.InvariantCulture), device.ProcessorType, "50",
            game.Host.Application.Version, GameConfig.IsPublishVersion, ResConfig.DocumentPath, ResConfig.DocumentPath], results[..8]);
        Assert.Equal(2, GameConfig.CurLogLevel);
        // The script set level 2 before logging, so both the info and the error line still pass at
        // that level.
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Info && e.Message.EndsWith("toolkit info", StringComparison.Ordinal));
        Assert.Contains(game.Log.Errors, e => e.Message.EndsWith("toolkit error", StringComparison.Ordinal));
        // The file address made the script's pcall fail and must not have reached the opener,
        // which therefore holds just the web address.
        Assert.Equal([new Uri("https://example.org/a?b=c")], ((MemoryUrlOpener)device.UrlOpener).Opened);
        var mesh = ((SceneObject)results[8]!).GetComponent<MeshFilter>()!.Mesh!;
        // Four corners are cut into two triangles, and 2 * 3 gives 6 indices.
        Assert.Equal(6, mesh.SubMeshes[0].Count);
        // The corners run (0,0), (0,1), (1,1), (1,0) in x and z; this winding has to face up, or
        // the downward ray below would meet the back of the floor.
        Assert.All(mesh.Normals, normal => Assert.Equal(Vector3.UnitY, normal));
        Assert.True(SceneQueries.Raycast(new Ray(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY), out var hit), "the new collider takes the polygon as it wakes");
        // The ray starts at height 5 and the polygon lies at height 0, so the distance is 5.
        Assert.Equal(5f, hit.Distance, 4);
        var ui = BaseCameraManager.Instance!.ui2DCamera!;
        // The point goes from world to the main camera's viewport and from there through the UI
        // camera. The viewport depth is replaced by 0.4, so the depth of 10 does not carry over.
        var expected = ui.ViewportToWorldPoint(BaseCameraManager.Instance.mainCamera!.WorldToViewportPoint(new Vector3(0, 0, 10)) with { Z = 0.4f });
        var point = (LuaTable)results[9]!;
        Assert.Equal(expected.X, Convert.ToSingle(point["x"]), 3);
        Assert.Equal(expected.Z, Convert.ToSingle(point["z"]), 3);
    }

    [Fact]
    public void A_script_plays_a_found_objects_timeline_from_its_start_time_and_gets_its_duration()
    {
        var flash = new SceneObject("Flash");
        var root = new SceneObject("Stage");
        new SceneObject("Plain").Transform.SetParent(root.Transform);
        var cutscene = new SceneObject("Cutscene");
        cutscene.Transform.SetParent(root.Transform);
        var director = cutscene.AddComponent<PlayableDirector>();
        // The director starts disabled and in manual mode, and the bound object is hidden below,
        // so playing has to change all three for the later assertions to hold.
        director.Enabled = false;
        director.TimeUpdateMode = DirectorUpdateMode.Manual;
        // The single clip runs from 0.5 to 0.5 + 1.5 = 2.0, which is the duration the script
        // should get.
        director.PlayableAsset = new TimelineAsset
        {
            Tracks = [new TimelineTrack { Name = "Flash", Clips = [new TimelineClip { Start = 0.5, Duration = 1.5 }] }],
        };
        director.SetGenericBinding("Flash", flash);
        flash.SetActive(false);

        // An unknown name, an object without a director and a nil name each give 0 instead of
        // raising. In Lua 0 / 0 is NaN, and that start time does raise; pcall stands last, so it
        // also returns its message, which the slice below cuts off.
        var results = Lua.DoString("""
            local T = LuaToolkit
            return T.PlayGoTimeLine("Nowhere", 0), T.PlayGoTimeLine("Plain", 0), T.PlayGoTimeLine(nil, 0),
                T.PlayGoTimeLine("Stage/Cutscene", 0.75), pcall(T.PlayGoTimeLine, "Cutscene", 0 / 0)
            """, "timeline");

        Assert.Equal([0.0, 0.0, 0.0, 2.0, false], results[..5]);
        // Time 0.75 lies inside the clip, so the hidden object is shown at once, before a frame is
        // stepped.
        Assert.Equal((true, PlayState.Playing, 0.75, true), (director.Enabled, director.State, director.Time, flash.ActiveSelf));
        game.Host.Loop.Time.TimeScale = 0.5f;
        game.Host.Step();
        // Half time scale advances the director by half a frame, which shows that it now follows
        // scaled game time and no longer waits for manual updates.
        Assert.Equal(0.75 + game.Host.FrameDelta * 0.5, director.Time, 5);
    }

    [Fact]
    public void A_collider_already_on_the_object_keeps_its_mesh_when_the_polygon_is_made_again()
    {
        var floor = new SceneObject("floor");
        LuaToolkit.GenerateMeshToGameObject(floor, [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)], meshCollider: true);
        var first = floor.GetComponent<MeshCollider>()!.SharedMesh;

        // The second polygon is four times as wide, so a refreshed collider would have to hold
        // another mesh.
        LuaToolkit.GenerateMeshToGameObject(floor, [new(0, 0, 0), new(0, 0, 4), new(4, 0, 4), new(4, 0, 0)], meshCollider: true);

        Assert.Single(floor.GetComponents<MeshCollider>());
        Assert.Same(first, floor.GetComponent<MeshCollider>()!.SharedMesh);
        // Only the filter takes the new polygon; the collider made by the first call stays single
        // and keeps the mesh it was given.
        Assert.NotSame(first, floor.GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Fact]
    public void Outside_bundle_mode_the_local_patch_counter_is_fixed()
    {
        ResConfig.isLoadFromBundle = false;
        // In bundle mode without a local patch version the same function raises, as the long
        // script above checks; here it returns a number, which Lua hands back as a double.
        Assert.Equal(500000.0, Lua.DoString("return LuaToolkit.GetLocalPatchVersionLCR()")[0]);
        ResConfig.isLoadFromBundle = true;
    }

    [Fact]
    public void A_script_stops_the_game_in_order_at_the_end_of_the_frame()
    {
        var lua = Lua;
        lua.DoString("LuaToolkit.StopGame()");
        // The request comes from inside a running script, so the state must survive until that
        // call has returned; the next step does the quitting and the disposal.
        Assert.False(lua.IsDisposed);
        game.Host.Step();
        Assert.True(game.Host.Application.QuitRequested);
        Assert.True(lua.IsDisposed);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/page", true)]
    [InlineData("HTTPS://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_handed_to_the_system(string? url, bool opened)
    {
        // The in-memory opener records addresses, so no browser starts and a refused address can
        // be shown to have left no entry.
        var opener = (MemoryUrlOpener)game.Host.Application.Device.UrlOpener;
        if (opened) LuaToolkit.GantryOpenURL(url);
        else Assert.Throws<ArgumentException>(() => LuaToolkit.GantryOpenURL(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    /// <summary>
    /// White space becomes a backslash form: a tab turns into the two characters \t, and a space
    /// into a backslash and a space. Closing brackets and braces, "-" and "/" stay as they are, so
    /// the fourth row passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("a.b", @"a\.b")]
    [InlineData(@"\*+?|{[()^$.#", @"\\\*\+\?\|\{\[\(\)\^\$\.\#")]
    [InlineData("a b\tc\nd\re\ff", @"a\ b\tc\nd\re\ff")]
    [InlineData("}]-_=/", "}]-_=/")]
    [InlineData("", "")]
    public void Escapes_cover_every_metacharacter_and_white_space_and_unescape_undoes_them(string text, string escaped)
    {
        Assert.Equal(escaped, LuaToolkit.Escape(text));
        Assert.Equal(text, LuaToolkit.Unescape(escaped));
    }

    [Fact]
    public void The_time_stamp_drops_the_fraction_of_a_second()
    {
        // 1900 ms is 1.9 s; rounding would give "2", while cutting the fraction gives "1".
        Assert.Equal("1", LuaToolkit.TimeStamp(DateTimeOffset.FromUnixTimeMilliseconds(1900)));
        Assert.Equal("0", LuaToolkit.TimeStamp(DateTimeOffset.UnixEpoch));
    }

    [Fact]
    public void The_open_data_identifier_is_signature_random_part_and_scrambled_time()
    {
        // The time is eleven hex digits when padded with a leading zero, and the digits are in
        // ascending order so that the scrambling can be read off the result.
        var time = DateTimeOffset.FromUnixTimeMilliseconds(0x0123456789a);
        var key = CryptoSettings.DevelopmentOpenDataKey;

        var uuid = LuaToolkit.OpenDataUUID(time, 0x12, int.MaxValue - 1, key);

        // The length is 32 signature digits + 16 random digits + 11 time digits = 59.
        Assert.Equal(59, uuid.Length);
        // Each random number is padded to eight hex digits: 0x12 gives 00000012 and int.MaxValue -
        // 1 gives 7ffffffe.
        Assert.Equal("000000127ffffffe", uuid[32..48]);
        // From 0123456789a the last five digits, 6789a, come first in their own order, followed by
        // the first six, 012345, reversed to 543210.
        Assert.Equal("6789a543210", uuid[48..]);
        // The signature covers the time in its plain order, not the scrambled form that the
        // identifier carries, then the random part and the key.
        Assert.Equal(MD5Utils.CalculateMD5("0123456789a" + "000000127ffffffe" + key), uuid[..32]);
        // One millisecond or one step in a random number must change the signature, so both are
        // part of the hashed text.
        Assert.NotEqual(uuid[..32], LuaToolkit.OpenDataUUID(time.AddMilliseconds(1), 0x12, int.MaxValue - 1, key)[..32]);
        Assert.NotEqual(uuid[..32], LuaToolkit.OpenDataUUID(time, 0x13, int.MaxValue - 1, key)[..32]);
        // Eleven digits is a minimum width: this time needs twelve, so nothing is cut and the
        // length grows to 60.
        Assert.Equal(60, LuaToolkit.OpenDataUUID(DateTimeOffset.FromUnixTimeMilliseconds(0x100000000000), 0, 0, key).Length);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef99", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef0123456789abcdef0123456789abcdef99", false)]
    [InlineData("0123456789abcdef", false)]
    public void The_shared_open_data_value_is_a_build_setting_of_66_lower_case_hex_digits(string? configured, bool accepted)
    {
        // With nothing configured a built-in value of the same length is used. A configured value
        // with a capital letter or the wrong length raises instead of falling back.
        if (accepted) Assert.Equal(66, CryptoSettings.ChooseOpenDataKey(configured).Length);
        else Assert.Throws<InvalidOperationException>(() => CryptoSettings.ChooseOpenDataKey(configured));
    }
}
