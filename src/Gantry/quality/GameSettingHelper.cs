using System.Globalization;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Physics;
using Gantry.Engine.Video;
using Gantry.Lua;

namespace Gantry.Quality;

/// <summary>The scripts' facade of the quality settings, plus a few direct platform settings and the low-memory callback.</summary>
[LuaExport]
public static class GameSettingHelper
{
    public const string ChangeableUsage = "Changeable";

    private const float DesignScreenRatio = 1.7777778f;

    private static QualitySettings Platform => Application.RequireCurrent().Quality;

    /// <summary>The platform's quality settings, once their base shadow values are saved for the resets.</summary>
    private static QualitySettings ShadowPlatform
    {
        get
        {
            GameQualitySettings.EnsureShadowInfo();
            return Platform;
        }
    }

    /// <summary>The invariant culture for new threads and for the calling thread.</summary>
    public static void SetInvariantCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    public static void SetGameQuality(int level) => GameQualitySettings.SetGameQuality(level);

    public static int GetGameQuality() => GameQualitySettings.QualityLevel;

    public static void SelectQualityProfile(int profileId) => GameQualitySettings.SelectQualityProfile(profileId);

    public static void SetResoluation(int width, int height) => GameQualitySettings.SetResoluation(width, height);

    public static Resolution GetOrigResolution() => GameQualitySettings.GetOrigResolution();

    public static float GetScreenRatio()
    {
        var screen = Application.RequireCurrent().Screen;
        return screen.Width / (float)screen.Height;
    }

    public static float GetDesignScreenRatio() => DesignScreenRatio;

    /// <summary>Sets the platform's shadow distance directly, outside the override stack.</summary>
    public static void SetShadowDistance(float distance) => ShadowPlatform.ShadowDistance = distance;

    public static void ResetShadowDistance() => Platform.ShadowDistance = GameQualitySettings.CurShadowDistance;

    public static void SetShadowResolution(int resolution) => ShadowPlatform.ShadowResolution = resolution;

    public static void ResetShadowResolution() => Platform.ShadowResolution = GameQualitySettings.CurShadowResolution;

    public static void SetShadowNearPlaneOffset(float offset) => ShadowPlatform.ShadowNearPlaneOffset = offset;

    public static void ResetShadowNearPlaneOffset() => Platform.ShadowNearPlaneOffset = GameQualitySettings.CurShadowNearPlaneOffset;

    /// <summary>"Changeable" sets the changeable override; any other usage a named one.</summary>
    public static void SetLogicShadowDistance(float distance, string usage)
    {
        if (usage == ChangeableUsage) GameQualitySettings.SetChangeableShadowDistance(distance);
        else GameQualitySettings.SetStableShadowDistance(distance, usage);
    }

    public static void ResetLogicShadowDistance(string usage)
    {
        if (usage == ChangeableUsage) GameQualitySettings.ResetChangeableShadowDistance();
        else GameQualitySettings.ResetStableShadowDistance(usage);
    }

    /// <summary>0 disabled, 1 enabled, 2 forced on; other values are ignored.</summary>
    public static void SetAnisotropicFiltering(int aniso)
    {
        if (Enum.IsDefined((AnisotropicFiltering)aniso)) Platform.AnisotropicFiltering = (AnisotropicFiltering)aniso;
    }

    /// <summary>The master volume of all sound, kept within 0 to 1.</summary>
    public static void SetSoundVolume(float vol) => AudioOutputs.MasterVolume = vol;

    /// <summary>Switches the physics world's automatic simulation on or off.</summary>
    public static void OpenPhysics(bool open) => PhysicsSettings.AutoSimulation = open;

    /// <summary>HDR follows the quality level; the switch is kept for scripts that still call it.</summary>
    public static void SetHDR(bool useHDR)
    {
    }

    /// <summary>Milliseconds per frame of asynchronous uploads, 1 to 33; other values are ignored.</summary>
    public static void SetAUPTimeSlice(int timeSlice)
    {
        if (timeSlice is >= 1 and <= 33) Platform.AsyncUploadTimeSlice = timeSlice;
    }

    /// <summary>Megabytes of the asynchronous upload buffer, 2 to 512; other values are ignored.</summary>
    public static void SetAUPBufferSize(int bufferSize)
    {
        if (bufferSize is >= 2 and <= 512) Platform.AsyncUploadBufferSize = bufferSize;
    }

    /// <summary>
    /// Stores the function the platform's low-memory notification calls, releasing the one stored
    /// before; null unsubscribes.
    /// </summary>
    public static void RegisterLowMemoryCallback(LuaFunction? callback)
    {
        var application = Application.RequireCurrent();
        var state = GameQualitySettings.State;
        if (state.LowMemoryHandler is not null) application.LowMemory -= state.LowMemoryHandler;
        if (!ReferenceEquals(state.LowMemoryCallback, callback)) state.LowMemoryCallback?.Dispose();
        state.LowMemoryCallback = callback;
        state.LowMemoryHandler = null;
        if (callback is null) return;
        state.LowMemoryHandler = CallLowMemoryCallback;
        application.LowMemory += state.LowMemoryHandler;
    }

    [LuaHide]
    public static void CallLowMemoryCallback()
    {
        var callback = GameQualitySettings.State.LowMemoryCallback;
        if (!LuaReference.IsAliveReference(callback)) return;
        try
        {
            callback!.Call();
        }
        catch (LuaException e)
        {
            EngineLog.Exception(e);
        }
    }
}
