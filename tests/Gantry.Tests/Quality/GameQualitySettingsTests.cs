/*
 * Checks the game's quality settings against the platform values of a headless host.
 * GameQualitySettings holds the level, its flags and the base shadow values, and GameSettingHelper
 * is the surface that the tests and Lua scripts call. The level is static state, so a test creates
 * its host first, which starts the level at 3 again, and subscribes to changes afterwards. A level
 * change recomputes the flags, writes the platform values and announces the new and the old level;
 * shadow overrides lie on top of the level's own distance.
 */
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Video;
using Gantry.Lua;
using Gantry.Quality;
using Gantry.Tests.Util;

namespace Gantry.Tests.Quality;

public class GameQualitySettingsTests
{
    /// <summary>
    /// Two hosts made with the same folder share the stored preferences, which lets a test play a
    /// second start-up.
    /// </summary>
    private static HeadlessHost HostIn(TempFolder folder, int width = 1280, int height = 720) =>
        new(new AppOptions { DocumentsFolder = folder["docs"], PackageFolder = folder["pkg"], ScreenWidth = width, ScreenHeight = height });

    private static List<(int New, int Old)> RecordChanges()
    {
        var changes = new List<(int, int)>();
        GameQualitySettings.GameQualityChanged += (level, old) => changes.Add((level, old));
        return changes;
    }

    [Fact]
    public void A_level_is_clamped_applied_once_and_announced_with_the_old_level()
    {
        using var host = new HeadlessHost();
        var changes = RecordChanges();

        GameQualitySettings.SetGameQuality(7);
        GameQualitySettings.SetGameQuality(5);
        GameQualitySettings.SetGameQuality(-2);

        // 7 is clamped to 5, the plain 5 is then no change and stays silent, and -2 becomes 0.
        // That gives two announcements from three calls.
        Assert.Equal([(5, 3), (0, 5)], changes);
        Assert.Equal(0, GameQualitySettings.QualityLevel);
        Assert.Equal(0, host.Application.Quality.Level);
        Assert.True(GameQualitySettings.IsQualityLow);
    }

    /// <summary>
    /// LowGlobalShaderLOD ends at level 1, LowShadow at 2, LowDof at 3 and LowAA at 4. The shader
    /// LOD limit is 150 only while the first holds, and shadows are disabled only while the second
    /// does.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool, int, ShadowMode> FlagCases => new()
    {
        // level, LowGlobalShaderLOD, LowShadow, LowDof, LowAA, shader LOD limit, shadow mode
        { 0, true, true, true, true, 150, ShadowMode.Disabled },
        { 1, false, true, true, true, 300, ShadowMode.Disabled },
        { 2, false, false, true, true, 300, ShadowMode.HardOnly },
        { 3, false, false, false, true, 300, ShadowMode.HardOnly },
        { 4, false, false, false, false, 300, ShadowMode.HardOnly },
        { 5, false, false, false, false, 300, ShadowMode.HardOnly },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void Every_level_change_recomputes_the_low_quality_flags_and_what_follows_from_them(
        int level, bool lowShaderLod, bool lowShadow, bool lowDof, bool lowAA, int shaderLod, ShadowMode shadows)
    {
        using var host = new HeadlessHost();
        // Pass through another level first, so the flags of that one must be replaced.
        GameQualitySettings.SetGameQuality(level == 0 ? 5 : 0);
        GameQualitySettings.SetGameQuality(level);

        Assert.Equal(lowShaderLod, GameQualitySettings.LowGlobalShaderLOD);
        // LowVignette switches at the same level as LowGlobalShaderLOD, LowBloom with LowShadow
        // and LowHeightFog with LowAA, so each pair shares one column of the table.
        Assert.Equal(lowShaderLod, GameQualitySettings.LowVignette);
        Assert.Equal(lowShadow, GameQualitySettings.LowShadow);
        Assert.Equal(lowShadow, GameQualitySettings.LowBloom);
        Assert.Equal(lowDof, GameQualitySettings.LowDof);
        Assert.Equal(lowAA, GameQualitySettings.LowHeightFog);
        Assert.Equal(lowAA, GameQualitySettings.LowAA);
        Assert.False(GameQualitySettings.LowCharacterPBR);
        Assert.Equal(shaderLod, host.Application.Quality.GlobalMaximumShaderLod);
        Assert.Equal(shadows, host.Application.Quality.Shadows);
    }

    [Fact]
    public void The_chosen_level_is_saved_and_the_next_start_up_applies_it()
    {
        using var folder = new TempFolder();
        // The block ends the first run before the second host opens the same folder. The default
        // of -1 lies outside the levels, so a value that was not stored cannot pass for 1.
        using (var first = HostIn(folder))
        {
            GameQualitySettings.SetGameQuality(1);
            Assert.Equal(1, first.Application.Preferences.GetInt(GameQualitySettings.GamePrefQuality, -1));
        }

        using var second = HostIn(folder);
        // The new host is still at the starting level; Initialize is what reads the stored 1 and
        // applies it.
        Assert.Equal(GameQualitySettings.QualityHigh, GameQualitySettings.QualityLevel);
        var changes = RecordChanges();
        GameQualitySettings.Initialize();

        Assert.Equal(1, GameQualitySettings.QualityLevel);
        Assert.True(GameQualitySettings.LowShadow);
        Assert.Equal(ShadowMode.Disabled, second.Application.Quality.Shadows);
        Assert.Equal([(1, 3)], changes);
    }

    [Theory]
    [InlineData(null, 3)]
    [InlineData(9, 5)]
    [InlineData(-4, 0)]
    public void Start_up_uses_the_stored_level_clamped_or_the_current_one(int? stored, int applied)
    {
        using var host = new HeadlessHost();
        if (stored is { } level) host.Application.Preferences.SetInt(GameQualitySettings.GamePrefQuality, level);
        var changes = RecordChanges();

        GameQualitySettings.LoadGameQualityPref();

        Assert.Equal(applied, GameQualitySettings.QualityLevel);
        // Loading announces its level even when nothing changes: without a stored value the entry
        // is (3, 3). SetGameQuality, in contrast, is silent for a level already in force.
        Assert.Equal([(applied, 3)], changes);
        Assert.Equal(applied < 4, GameQualitySettings.LowAA);
    }

    [Fact]
    public void Initialize_keeps_the_listeners_added_before_it_and_a_failing_listener_stops_none()
    {
        using var host = new HeadlessHost();
        // This listener is added first, so it would cut off the recorder behind it if its
        // exception got through. It fails once for each of the two changes, which gives the two
        // logged errors.
        GameQualitySettings.GameQualityChanged += (_, _) => throw new InvalidOperationException("listener fails");
        var changes = RecordChanges();
        host.Application.Preferences.SetInt(GameQualitySettings.GamePrefQuality, 2);
        using var capture = Engine.Core.EngineLog.Capture();

        GameQualitySettings.Initialize();
        GameQualitySettings.SetGameQuality(4);

        Assert.Equal([(2, 3), (4, 2)], changes);
        Assert.Equal(2, capture.Errors.Count());
    }

    [Fact]
    public void Before_any_level_is_applied_the_platform_s_own_shadow_values_are_the_base_values()
    {
        using var host = new HeadlessHost();
        var platform = host.Application.Quality;

        // No level has been applied yet, so the resets must find their base in the platform's own
        // 50 and 2048.
        GameSettingHelper.SetShadowDistance(70);
        GameSettingHelper.SetShadowResolution(1024);
        GameSettingHelper.ResetShadowDistance();
        GameSettingHelper.ResetShadowResolution();
        Assert.Equal((50f, 2048), (platform.ShadowDistance, platform.ShadowResolution));

        GameSettingHelper.SetShadowDistance(70);
        GameQualitySettings.SetGameQuality(1);
        Assert.Equal((50f, 2048, 3f), (platform.ShadowDistance, platform.ShadowResolution, platform.ShadowNearPlaneOffset));
    }

    [Fact]
    public void A_level_change_starts_from_the_base_shadow_values_of_the_old_level()
    {
        using var host = new HeadlessHost();
        var platform = host.Application.Quality;
        GameQualitySettings.SetGameQuality(2);
        Assert.Equal(50f, GameQualitySettings.CurShadowDistance);

        // Values set directly are not taken over as the base: after 80 and 512, the change to
        // level 4 brings back 50 and 2048.
        GameSettingHelper.SetShadowDistance(80);
        GameSettingHelper.SetShadowResolution(512);
        GameQualitySettings.SetGameQuality(4);

        Assert.Equal(50f, platform.ShadowDistance);
        Assert.Equal(2048, platform.ShadowResolution);
        GameSettingHelper.SetShadowNearPlaneOffset(9);
        GameSettingHelper.ResetShadowNearPlaneOffset();
        Assert.Equal(3f, platform.ShadowNearPlaneOffset);
    }

    [Fact]
    public void Named_overrides_stack_and_the_level_distance_returns_when_the_last_one_goes()
    {
        using var host = new HeadlessHost();
        var platform = host.Application.Quality;

        // The newest named override wins: B's 20 covers A's 10, and removing B uncovers it.
        GameSettingHelper.SetLogicShadowDistance(10, "A");
        GameSettingHelper.SetLogicShadowDistance(20, "B");
        Assert.Equal(20f, platform.ShadowDistance);
        GameSettingHelper.ResetLogicShadowDistance("B");
        Assert.Equal(10f, platform.ShadowDistance);
        // The changeable override has no effect while a named one is in force, and it does not
        // come forward later either: once A is gone the distance is the level's 50, not 5.
        GameSettingHelper.SetLogicShadowDistance(5, GameSettingHelper.ChangeableUsage);
        Assert.Equal(10f, platform.ShadowDistance);
        GameSettingHelper.ResetLogicShadowDistance("never set");
        Assert.Equal(10f, platform.ShadowDistance);
        GameSettingHelper.ResetLogicShadowDistance("A");
        Assert.Equal(50f, platform.ShadowDistance);
    }

    [Fact]
    public void An_override_in_force_stays_in_force_across_a_level_change()
    {
        using var host = new HeadlessHost();
        var platform = host.Application.Quality;

        GameSettingHelper.SetLogicShadowDistance(10, "battle");
        GameQualitySettings.SetGameQuality(1);
        var named = platform.ShadowDistance;
        GameSettingHelper.ResetLogicShadowDistance("battle");
        GameSettingHelper.SetLogicShadowDistance(5, GameSettingHelper.ChangeableUsage);
        GameQualitySettings.SetGameQuality(2);

        // The platform shows the override, 10 and then 5, while CurShadowDistance keeps the
        // level's own 50, ready for when the override goes.
        Assert.Equal((10f, 5f, 50f), (named, platform.ShadowDistance, GameQualitySettings.CurShadowDistance));
    }

    [Fact]
    public void A_named_override_drops_the_changeable_one_for_good()
    {
        using var host = new HeadlessHost();
        var platform = host.Application.Quality;

        GameSettingHelper.SetLogicShadowDistance(5, GameSettingHelper.ChangeableUsage);
        Assert.Equal(5f, platform.ShadowDistance);
        GameSettingHelper.SetLogicShadowDistance(30, "cutscene");
        GameSettingHelper.ResetLogicShadowDistance("cutscene");

        Assert.Equal(50f, platform.ShadowDistance);
        // -1 is the value of the field when no changeable override is set, which is why 5 does not
        // return after the cutscene.
        Assert.Equal(-1f, GameQualitySettings.curChangeableShadowDistance);
    }

    [Fact]
    public void Re_setting_a_name_moves_it_to_the_top()
    {
        using var host = new HeadlessHost();
        GameQualitySettings.SetStableShadowDistance(10, "A");
        GameQualitySettings.SetStableShadowDistance(20, "B");
        GameQualitySettings.SetStableShadowDistance(15, "A");
        // A was set both before and after B; once it is removed, B's 20 is in force.
        GameQualitySettings.ResetStableShadowDistance("A");

        Assert.Equal(20f, host.Application.Quality.ShadowDistance);
    }

    [Fact]
    public void The_resolution_is_remembered_even_when_the_screen_already_has_it()
    {
        using var host = new HeadlessHost();
        var requests = 0;
        host.Application.Screen.ResolutionRequested += (_, _) => requests++;

        // The screen is already 1280 by 720, so no request is raised. The zero width that follows
        // raises none either, which leaves the single request to 1600 by 900.
        GameSettingHelper.SetResoluation(1280, 720);
        Assert.Equal(0, requests);
        GameSettingHelper.SetResoluation(0, 720);
        GameSettingHelper.SetResoluation(1600, 900);

        Assert.Equal(1, requests);
        Assert.Equal(1600, host.Application.Preferences.GetInt(GameQualitySettings.GamePrefResWidth));
        Assert.Equal(900, host.Application.Preferences.GetInt(GameQualitySettings.GamePrefResHeight));
    }

    [Fact]
    public void The_stored_resolution_is_applied_full_screen_at_start_up()
    {
        using var host = new HeadlessHost();
        host.Application.Preferences.SetInt(GameQualitySettings.GamePrefResWidth, 1920);
        host.Application.Preferences.SetInt(GameQualitySettings.GamePrefResHeight, 1080);

        GameQualitySettings.LoadResolutionPref();

        // Only the width and height are stored here, so full screen comes from the loading itself.
        Assert.Equal((1920, 1080, true), (host.Application.Screen.Width, host.Application.Screen.Height, host.Application.Screen.FullScreen));
    }

    [Fact]
    public void A_stored_resolution_the_window_refuses_leaves_the_start_up_at_the_current_size()
    {
        using var host = new HeadlessHost();
        // The exception plays a window that cannot take the size. LoadResolutionPref has to
        // swallow it, or the start-up would end here; the stored 40000 is left in place.
        host.Application.Screen.ResolutionRequested += (resolution, _) =>
            throw new ArgumentOutOfRangeException(nameof(resolution), "too large for the window");
        host.Application.Preferences.SetInt(GameQualitySettings.GamePrefResWidth, 40000);
        host.Application.Preferences.SetInt(GameQualitySettings.GamePrefResHeight, 40000);

        GameQualitySettings.LoadResolutionPref();

        Assert.Equal((1280, 720), (host.Application.Screen.Width, host.Application.Screen.Height));
        Assert.Equal(40000, host.Application.Preferences.GetInt(GameQualitySettings.GamePrefResWidth));
    }

    [Fact]
    public void The_original_resolution_is_measured_once_with_the_long_side_first()
    {
        using var folder = new TempFolder();
        // A portrait screen, so the sides must be swapped to give 2400 by 1080.
        using var host = HostIn(folder, 1080, 2400);

        Assert.Equal(new Resolution(2400, 1080), GameSettingHelper.GetOrigResolution());
        host.Application.Screen.UpdateSize(800, 600);
        Assert.Equal(new Resolution(2400, 1080), GameQualitySettings.GetOrigResolution());
        // The ratio follows the current size, 800 by 600, while the original resolution ignores
        // the resize.
        Assert.Equal(800 / 600f, GameSettingHelper.GetScreenRatio());
    }

    [Theory]
    [InlineData(QualityProfileId.Battle, QualityProfileId.Battle)]
    [InlineData((QualityProfileId)7, QualityProfileId.Show)]
    public void A_profile_is_selected_by_id_and_an_unknown_id_selects_Show(QualityProfileId id, QualityProfileId selected)
    {
        using var host = new HeadlessHost();
        // Starting from Battle makes the unknown id 7 move the selection to Show; a starting Show
        // could not be told from an ignored call.
        GameQualitySettings.RealApplyQualityProfile((int)QualityProfileId.Battle);
        GameSettingHelper.SelectQualityProfile((int)id);
        Assert.Equal(selected, GameQualitySettings.CurrentProfileId);
    }

    /// <summary>
    /// The spec changes between levels 1 and 2, the same place where LowShadow ends.
    /// </summary>
    [Theory]
    [InlineData(0, EntityShader.Basic, EntityShadow.None)]
    [InlineData(1, EntityShader.Basic, EntityShadow.None)]
    [InlineData(2, EntityShader.PBR, EntityShadow.AllShadow)]
    [InlineData(5, EntityShader.PBR, EntityShadow.AllShadow)]
    public void The_current_spec_follows_the_level(int level, EntityShader shader, EntityShadow shadow)
    {
        using var host = new HeadlessHost();
        GameQualitySettings.SetGameQuality(level);
        Assert.Equal(new GameQualitySpec(shader, shadow), GameQualitySettings.GetCurrentQualitySpec());
    }

    [Fact]
    public void Direct_platform_settings_ignore_values_out_of_their_range()
    {
        using var host = new HeadlessHost();
        var platform = host.Application.Quality;

        // These values are out of range and are ignored, not clamped: 34 leaves the time slice at
        // 2 instead of making it 33.
        GameSettingHelper.SetAUPTimeSlice(34);
        GameSettingHelper.SetAUPBufferSize(1);
        GameSettingHelper.SetAnisotropicFiltering(3);
        Assert.Equal((2, 16, AnisotropicFiltering.Enabled), (platform.AsyncUploadTimeSlice, platform.AsyncUploadBufferSize, platform.AnisotropicFiltering));

        GameSettingHelper.SetAUPTimeSlice(33);
        GameSettingHelper.SetAUPBufferSize(512);
        GameSettingHelper.SetAnisotropicFiltering(2);
        Assert.Equal((33, 512, AnisotropicFiltering.ForceEnabled), (platform.AsyncUploadTimeSlice, platform.AsyncUploadBufferSize, platform.AnisotropicFiltering));
    }

    [Theory]
    [InlineData(0.4, 0.4f)]
    [InlineData(1.5, 1f)]
    [InlineData(-0.2, 0f)]
    [InlineData(double.NaN, 1f)]
    public void A_script_sets_the_master_volume_within_0_to_1_and_a_device_installed_later_plays_at_it(double asked, float volume)
    {
        using var host = new HeadlessHost();
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        // The number goes in as a Lua global, so NaN needs no spelling in the script. NaN compares
        // false with both 0 and 1, so plain range comparisons cannot place it; the expected result
        // is full volume.
        lua.SetPath("asked", asked);

        lua.DoString("GameSettingHelper.SetSoundVolume(asked)");
        var device = new RecordingAudioOutput();
        // The device is installed after the script ran, so it gets its volume from AudioOutputs
        // and not from the script's call.
        AudioOutputs.Current = device;

        Assert.Equal(volume, AudioOutputs.MasterVolume, 0.0001f);
        Assert.Equal(volume, device.Volume, 0.0001f);
    }

    [Fact]
    public void A_script_switches_the_automatic_physics_simulation_off_and_on()
    {
        using var host = new HeadlessHost();
        using var lua = new LuaState();
        lua.RegisterAllBindings();

        lua.DoString("GameSettingHelper.OpenPhysics(false)");
        // Read between the two calls, and asserted only after the simulation is on again, so a
        // failed assertion does not leave it off.
        var off = PhysicsSettings.AutoSimulation;
        lua.DoString("GameSettingHelper.OpenPhysics(true)");

        Assert.False(off);
        Assert.True(PhysicsSettings.AutoSimulation);
    }

    [Fact]
    public void The_low_memory_callback_is_called_until_it_is_replaced_by_nothing()
    {
        using var host = new HeadlessHost();
        using var lua = new LuaState();
        lua.DoString("calls = 0");
        var callback = (LuaFunction)lua.DoString("return function() calls = calls + 1 end")[0]!;

        GameSettingHelper.RegisterLowMemoryCallback(callback);
        host.Application.RaiseLowMemory();
        // Registering the same callback again must keep it alive, although it replaces itself.
        GameSettingHelper.RegisterLowMemoryCallback(callback);
        host.Application.RaiseLowMemory();
        // Registering null releases the function, so the third low-memory signal adds no call.
        GameSettingHelper.RegisterLowMemoryCallback(null);
        host.Application.RaiseLowMemory();

        Assert.Equal(2.0, lua.GetPath("calls"));
        Assert.False(callback.IsAlive);
    }
}
