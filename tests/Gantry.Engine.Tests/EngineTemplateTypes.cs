using Gantry.Engine.Animation;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;

namespace Gantry.Engine.Tests;

/// <summary>The engine's own template types, registered once for all tests that read templates naming them.</summary>
internal static class EngineTemplateTypes
{
    private static readonly Lazy<bool> registered = new(() =>
    {
        UIComponentTypes.Register();
        TweenTemplateTypes.Register();
        AnimationTemplateTypes.Register();
        return true;
    });

    public static void Ensure() => _ = registered.Value;
}
