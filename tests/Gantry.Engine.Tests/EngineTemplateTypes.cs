using Gantry.Engine.Serialization;

namespace Gantry.Engine.Tests;

/// <summary>The engine's own template types, registered once for all tests that read templates naming them.</summary>
internal static class EngineTemplateTypes
{
    private static readonly Lazy<bool> registered = new(() =>
    {
        EngineStoredTypes.Register();
        return true;
    });

    public static void Ensure() => _ = registered.Value;
}
