/*
 * Turns the stored vectors of a proxy item into calls on the render pipeline, the main camera or a
 * post-processing volume. The item asks the factory for the pusher of its kind, hands it the
 * owning proxy and calls it when a push is due. A pusher keeps no copy of the values: each push
 * reads them through the item's named accessors and sends them whole, so deciding whether anything
 * changed is left to the item.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Render.Volumes;

namespace Gantry.Render.Proxies;

/// <summary>Pushes one kind of <see cref="PropProxyItem"/> to the pipeline, the main camera or a volume.</summary>
public abstract class PropProxyBehaviorBase
{
    protected PropProxy? _proxy;

    public void Init(PropProxy proxy) => _proxy = proxy;

    /// <summary>Runs when the item replaces this pusher.</summary>
    public virtual void Release()
    {
    }

    public abstract void Refresh(PropProxyItem item);

    /// <summary>The pusher of a kind; a kind with none is logged and gives null.</summary>
    public static PropProxyBehaviorBase? Create(PropProxyBehaviourType kind)
    {
        // None, Fog and undefined stored numbers reach the default arm: Fog (3) logs an error and
        // gives null, and the item then runs without a pusher.
        PropProxyBehaviorBase? made = kind switch
        {
            PropProxyBehaviourType.Shadow => new PropProxyBehaviorShadow(),
            PropProxyBehaviourType.SSAO => new PropProxyBehaviorSSAO(),
            PropProxyBehaviourType.Bloom => new PropProxyBehaviorBloom(),
            PropProxyBehaviourType.VolumeFog => new PropProxyBehaviorVolumeFog(),
            PropProxyBehaviourType.Vignette => new PropProxyBehaviorVignette(),
            _ => null,
        };
        if (made is null) EngineLog.Error(string.Format("[PropProxyItem] 找不到{0}对应的类", kind));
        return made;
    }
}

/// <summary>Shadow distance, shadows on or off, and the main camera's custom culling sphere and its box display.</summary>
public sealed class PropProxyBehaviorShadow : PropProxyBehaviorBase
{
    public override void Refresh(PropProxyItem item)
    {
        RenderPipelineUtils.SetShadowDistance(item.shadowDistance);
        // Pcss is chosen only when shadows are not already on, so a level picked elsewhere
        // survives the push.
        if (!item.shadowEnabled) GameContext.RenderShadowLevel = ShadowLevel.Off;
        else if (!GameContext.ShadowsOn) GameContext.RenderShadowLevel = ShadowLevel.Pcss;
        // Without a main camera carrying pipeline data the push ends here, with the distance and
        // level above already applied.
        if (Camera.Main?.GetComponent<CameraPipelineData>() is not { } data) return;
        // A disabled sphere is sent as null while data2 keeps its numbers. With data1 = (50, 1, 0,
        // 0) the distance is 50, shadows are on, the sphere is null and the box is hidden.
        data.CustomCullingSphere = item.isCustomCullingSphereEnabled ? item.customCullingSphereData : null;
        data.ShowCullingBox = item.showCustomCullingSphereBox;
    }
}

public sealed class PropProxyBehaviorSSAO : PropProxyBehaviorBase
{
    /// <summary>
    /// The flag travels with the values, so switching off is a push too: data1 = (0, 0.5, 1, 0)
    /// sends false, 0.5 and 1.
    /// </summary>
    public override void Refresh(PropProxyItem item) => RenderPipelineUtils.SetSSAO(item.ssaoEnabled, item.ssaoIntensity, item.ssaoRadius);
}

public sealed class PropProxyBehaviorBloom : PropProxyBehaviorBase
{
    public override void Refresh(PropProxyItem item) =>
        PostProcessUtils.ActiveBloom(item.volume, item.bloomThreshold, item.bloomIntensity, item.bloomScatter, item.bloomTint);
}

public sealed class PropProxyBehaviorVolumeFog : PropProxyBehaviorBase
{
    public override void Refresh(PropProxyItem item)
    {
        var wind = item.volumeFogWindDirection;
        // The wind direction is passed as stored, without being normalised here.
        PostProcessUtils.ActiveVolumeFog(item.volume, item.volumeFogNearClip, item.volumeFogFarClip, item.volumeFogDensityMultiplier,
            item.volumeFogConstantFog, item.volumeFogHeightFogExponent, item.volumeFogHeightFogOffset, item.volumeFogNoiseFogAmount,
            item.volumeFogNoiseFogScale, wind.X, wind.Y, wind.Z, item.volumeFogWindSpeed, item.volumeFogAlbedo, item.volumeFogAnisotropy);
    }
}

public sealed class PropProxyBehaviorVignette : PropProxyBehaviorBase
{
    public override void Refresh(PropProxyItem item)
    {
        var center = item.vignetteCenter;
        PostProcessUtils.ActiveVignette(item.volume, center.X, center.Y, item.vignetteColor, item.vignetteIntensity, item.vignetteSmoothness, item.vignetteRounded);
    }
}
