using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Entity.Models;
using Gantry.Runtime;

namespace Gantry.Quality;

/// <summary>
/// The game's graphics quality level (0 to 5), the low-quality flags derived from it, the selected
/// quality profile and the shadow values of the level. Every applied level change recomputes the
/// flags, is saved in the preference "GameQuality" and is published by <see cref="GameQualityChanged"/>.
/// The state belongs to the running engine. Main thread only.
/// </summary>
public static partial class GameQualitySettings
{
    public const int QualityLow = 0;
    public const int QualityFast = 1;
    public const int QualityMid = 2;
    public const int QualityHigh = 3;
    public const int QualityArtist = 4;
    public const int QualityAwesome = 5;

    public const string GamePrefQuality = "GameQuality";
    public const string GamePrefResWidth = "GameResolutionWidth";
    public const string GamePrefResHeight = "GameResolutionHeight";

    public const int shaderLODLow = 150;
    public const int shaderLODHigh = 300;

    /// <summary>Raised with (new level, old level) after every applied change. A failing listener is logged and the others still run.</summary>
    public static event Action<int, int>? GameQualityChanged
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    public static int QualityLevel => State.QualityLevel;

    public static bool IsQualityLow => QualityLevel == QualityLow;
    public static bool IsQualityFast => QualityLevel == QualityFast;
    public static bool IsQualityMid => QualityLevel == QualityMid;
    public static bool IsQualityHigh => QualityLevel == QualityHigh;

    public static QualityProfileId CurrentProfileId => State.CurrentProfileId;

    /// <summary>The base shadow values of the level; until a level is applied, the platform's values when first asked.</summary>
    public static int CurShadowResolution => SavedShadowInfo.CurShadowResolution;
    public static float CurShadowDistance => SavedShadowInfo.CurShadowDistance;
    public static float CurShadowNearPlaneOffset => SavedShadowInfo.CurShadowNearPlaneOffset;

    internal static GameQualityState State => RuntimeScope.Current.GetOrCreateSingleton<GameQualityState>();

    private static Application App => Application.RequireCurrent();

    /// <summary>The state with base shadow values in it: never the zeros of a level that was not applied yet.</summary>
    private static GameQualityState SavedShadowInfo
    {
        get
        {
            EnsureShadowInfo();
            return State;
        }
    }

    private static QualitySettings Platform => App.Quality;

    /// <summary>
    /// Reads the screen's original resolution, then applies the saved level and resolution. The
    /// start-up calls it once; listeners added before stay subscribed.
    /// </summary>
    public static void Initialize()
    {
        GetOrigResolution();
        LoadGameQualityPref();
        LoadResolutionPref();
    }

    /// <summary>Applies the saved level (clamped to 0..5), or the current one when none is saved.</summary>
    public static void LoadGameQualityPref()
    {
        var preferences = App.Preferences;
        var level = preferences.HasKey(GamePrefQuality) ? ClampLevel(preferences.GetInt(GamePrefQuality)) : QualityLevel;
        initQualityFlag(level);
        RealSetGameQuality(level, true);
    }

    /// <summary>Applies the saved resolution; one the window refuses is logged and the start goes on at the current size.</summary>
    public static void LoadResolutionPref()
    {
        var width = App.Preferences.GetInt(GamePrefResWidth);
        var height = App.Preferences.GetInt(GamePrefResHeight);
        if (width <= 0 || height <= 0) return;
        try
        {
            App.Screen.SetResolution(width, height, true);
        }
        catch (ArgumentException e)
        {
            EngineLog.Warning($"The saved resolution {width}x{height} cannot be applied: {e.Message}");
        }
    }

    /// <summary>The screen resolution found at the first call, long side first.</summary>
    public static Resolution GetOrigResolution()
    {
        var state = State;
        if (state.OrigResolution.Width == 0)
        {
            var current = App.Screen.CurrentResolution;
            state.OrigResolution = current.Width < current.Height ? current with { Width = current.Height, Height = current.Width } : current;
        }
        return state.OrigResolution;
    }

    public static void initQualityFlag(int level) => State.Flags.Set(level);

    public static void SetGameQuality(int level) => RealSetGameQuality(level, false);

    public static void RealSetGameQuality(int level, bool isInit)
    {
        level = ClampLevel(level);
        var old = QualityLevel;
        if (level == old && !isInit) return;
        if (!isInit) RevertShadowInfo();
        ChangeGameQualityLevel(level);
        SaveShadowInfo();
        // The revert took the platform back to the base distance: an override still in force goes back on.
        ApplyShadowDistance();
        RealApplyQualityProfile((int)CurrentProfileId);
        if (!isInit) SaveLevelPreference(level);
        RaiseChanged(level, old);
    }

    /// <summary>Stores the level, recomputes the low-quality flags and applies the level and its shader limit to the platform.</summary>
    public static void ChangeGameQualityLevel(int level)
    {
        State.QualityLevel = level;
        initQualityFlag(level);
        Platform.Level = level;
        Platform.GlobalMaximumShaderLod = LowGlobalShaderLOD ? shaderLODLow : shaderLODHigh;
    }

    public static void SaveShadowInfo()
    {
        var state = State;
        state.CurShadowDistance = Platform.ShadowDistance;
        state.CurShadowResolution = Platform.ShadowResolution;
        state.CurShadowNearPlaneOffset = Platform.ShadowNearPlaneOffset;
        state.ShadowInfoSaved = true;
    }

    /// <summary>Takes the platform's shadow values as the base values when no level has saved any yet; runs before any shadow change.</summary>
    internal static void EnsureShadowInfo()
    {
        if (!State.ShadowInfoSaved) SaveShadowInfo();
    }

    public static void RevertShadowInfo()
    {
        var state = SavedShadowInfo;
        Platform.ShadowDistance = state.CurShadowDistance;
        Platform.ShadowResolution = state.CurShadowResolution;
        Platform.ShadowNearPlaneOffset = state.CurShadowNearPlaneOffset;
    }

    public static void SelectQualityProfile(int profileId)
    {
        if (profileId != (int)CurrentProfileId) RealApplyQualityProfile(profileId);
    }

    /// <summary>Selects the profile (an unknown id selects Show) and the shadow mode of the level.</summary>
    public static void RealApplyQualityProfile(int profileId)
    {
        var id = (QualityProfileId)profileId;
        State.CurrentProfileId = State.Profiles.ContainsKey(id) ? id : QualityProfileId.Show;
        Platform.Shadows = LowShadow ? ShadowMode.Disabled : ShadowMode.HardOnly;
        ModelFactory.ApplyModelGameQuality();
    }

    public static GameQualitySpec GetQualitySpec(GameQualityProfile profile) => QualityLevel switch
    {
        QualityLow => profile.Low,
        QualityFast => profile.Fast,
        QualityMid => profile.Mid,
        _ => profile.High,
    };

    public static GameQualitySpec GetCurrentQualitySpec() => GetQualitySpec(State.Profiles[CurrentProfileId]);

    /// <summary>
    /// Sets the screen to the size (full screen) when it differs, and remembers it in the
    /// resolution preferences in every case. Sizes of 0 or less are ignored.
    /// </summary>
    public static void SetResoluation(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var screen = App.Screen;
        if (screen.Width != width || screen.Height != height) screen.SetResolution(width, height, true);
        App.Preferences.SetInt(GamePrefResWidth, width);
        App.Preferences.SetInt(GamePrefResHeight, height);
        App.Preferences.Save();
    }

    private static int ClampLevel(int level) => Math.Clamp(level, QualityLow, QualityAwesome);

    private static void SaveLevelPreference(int level)
    {
        App.Preferences.SetInt(GamePrefQuality, level);
        App.Preferences.Save();
    }

    private static void RaiseChanged(int level, int old)
    {
        if (State.Changed is not { } listeners) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<int, int>)listener)(level, old);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
