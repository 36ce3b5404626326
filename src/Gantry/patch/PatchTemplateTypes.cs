/*
 * Ties the splash screen controller's template name to its class, and four field names to getter
 * and setter pairs.
 */
using Gantry.Engine.Serialization;

namespace Gantry.Patch;

/// <summary>Registers the self-update's template components under the names templates use.</summary>
public static class PatchTemplateTypes
{
    /// <summary>
    /// Templates refer to these strings, so renaming a C# member must leave its string unchanged.
    /// </summary>
    public static void Register() =>
        TypeRegistry.Component<SplashScreenController>("SplashScreenController")
            .Field("duration", c => c.duration, (c, v) => c.duration = v)
            .Field("TriggerLimit", c => c.TriggerLimit, (c, v) => c.TriggerLimit = v)
            .Field("leftButton", c => c.leftButton, (c, v) => c.leftButton = v)
            .Field("rightButton", c => c.rightButton, (c, v) => c.rightButton = v);
}
