namespace Gantry.Quality;

/// <summary>
/// Shadow-distance overrides. Named ("stable") overrides form a stack, the newest in force; the one
/// "changeable" override applies only while no named one is active. With neither, the level's own
/// distance applies.
/// </summary>
public static partial class GameQualitySettings
{
    public static float curStableShadowDistance => State.StableShadowDistance;

    public static float curChangeableShadowDistance => State.ChangeableShadowDistance;

    /// <summary>Puts the named override on top of the stack; it cancels the changeable one.</summary>
    public static void SetStableShadowDistance(float distance, string usage)
    {
        var state = State;
        state.StableDistances[usage] = distance;
        state.StableStack.Remove(usage);
        state.StableStack.Add(usage);
        state.StableShadowDistance = distance;
        state.ChangeableShadowDistance = GameQualityState.NoDistance;
        ApplyShadowDistance();
    }

    /// <summary>Takes the name off the stack; the name now on top (if any) is in force again.</summary>
    public static void ResetStableShadowDistance(string usage)
    {
        var state = State;
        state.StableStack.Remove(usage);
        state.StableShadowDistance = state.StableStack.Count == 0
            ? GameQualityState.NoDistance
            : state.StableDistances[state.StableStack[^1]];
        ApplyShadowDistance();
    }

    /// <summary>Ignored while a named override is active.</summary>
    public static void SetChangeableShadowDistance(float distance)
    {
        if (State.StableShadowDistance != GameQualityState.NoDistance) return;
        State.ChangeableShadowDistance = distance;
        ApplyShadowDistance();
    }

    public static void ResetChangeableShadowDistance()
    {
        State.ChangeableShadowDistance = GameQualityState.NoDistance;
        ApplyShadowDistance();
    }

    private static void ApplyShadowDistance()
    {
        var state = SavedShadowInfo;
        Platform.ShadowDistance = state.StableShadowDistance != GameQualityState.NoDistance ? state.StableShadowDistance
            : state.ChangeableShadowDistance != GameQualityState.NoDistance ? state.ChangeableShadowDistance
            : state.CurShadowDistance;
    }
}
