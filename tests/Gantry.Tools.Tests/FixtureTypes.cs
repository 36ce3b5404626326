/*
 * Registers a component and a data asset type with the engine's type registry, under the names and
 * fields that fixture content refers to.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Tools.Tests;

/// <summary>The component and data asset types the fixture's template and data asset use.</summary>
public sealed class IconHolder : Behaviour
{
    public Sprite? icon;
}

public sealed class Tuning : DataAsset
{
    public float speed;
}

internal static class FixtureTypes
{
    /// <summary>
    /// Lazy runs the registration once per process, however many fixtures call Ensure, even from
    /// several threads.
    /// </summary>
    private static readonly Lazy<bool> registered = new(() =>
    {
        TypeRegistry.Component<IconHolder>("ToolsTestIconHolder").Field("icon", h => h.icon, (h, v) => h.icon = v);
        TypeRegistry.DataAsset<Tuning>("ToolsTestTuning").Field("speed", t => t.speed, (t, v) => t.speed = v);
        return true;
    });

    public static void Ensure() => _ = registered.Value;
}
