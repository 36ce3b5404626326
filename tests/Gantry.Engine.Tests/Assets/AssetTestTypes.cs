using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Tests.Assets;

/// <summary>A component with an asset field, to show references across bundles.</summary>
public sealed class IconHolder : Behaviour
{
    public Sprite? icon;
}

public sealed class Tuning : DataAsset
{
    public float speed;
}

/// <summary>A data asset that refers to another, to show assets that refer to each other.</summary>
public sealed class Chain : DataAsset
{
    public Chain? next;
}

internal static class AssetTestTypes
{
    private static readonly Lazy<bool> registered = new(() =>
    {
        TypeRegistry.Component<IconHolder>("AssetsTestIconHolder").Field("icon", h => h.icon, (h, v) => h.icon = v);
        TypeRegistry.DataAsset<Tuning>("AssetsTestTuning").Field("speed", t => t.speed, (t, v) => t.speed = v);
        TypeRegistry.DataAsset<Chain>("AssetsTestChain").Field("next", c => c.next, (c, v) => c.next = v);
        return true;
    });

    public static void Ensure() => _ = registered.Value;
}
