using Gantry.Engine.App;
using Gantry.Lua;

namespace Gantry.Quality;

/// <summary>The quality state of one engine instance, behind the static <see cref="GameQualitySettings"/>.</summary>
internal sealed class GameQualityState
{
    public const float NoDistance = -1f;

    public int QualityLevel = GameQualitySettings.QualityHigh;
    public Resolution OrigResolution;
    public QualityProfileId CurrentProfileId = QualityProfileId.Show;
    public readonly Dictionary<QualityProfileId, GameQualityProfile> Profiles = new()
    {
        [QualityProfileId.Show] = new GameQualityProfile(),
        [QualityProfileId.Battle] = new GameQualityProfile(),
    };
    public readonly LowQualityFlags Flags = new();

    /// <summary>False until the platform's shadow values were first saved as the base values.</summary>
    public bool ShadowInfoSaved;
    public int CurShadowResolution;
    public float CurShadowDistance;
    public float CurShadowNearPlaneOffset;

    public float StableShadowDistance = NoDistance;
    public float ChangeableShadowDistance = NoDistance;
    public readonly Dictionary<string, float> StableDistances = [];
    public readonly List<string> StableStack = [];

    public Action<int, int>? Changed;

    public LuaFunction? LowMemoryCallback;
    public Action? LowMemoryHandler;
}
