using Gantry.Formats;

namespace Gantry.Sdk.Ostrel;

/// <summary>A game-side API the native side may call; it answers through the context, now or later.</summary>
public interface IBridgeAPI
{
    void OnCall(OstrelContext context, JsonData? param);
}

public delegate void OnCallBridgeAPI(OstrelContext context, JsonData? para);

/// <summary>A game-side API given as a delegate.</summary>
public sealed class BridgeAPI
{
    public OnCallBridgeAPI? OnCallBridgeAPI { get; set; }
}
