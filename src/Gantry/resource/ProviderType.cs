namespace Gantry.Resource;

/// <summary>The storage that holds a resource file. A higher value takes precedence over a lower one.</summary>
public enum ProviderType
{
    Invalid = 0,
    Editor = 1,
    App = 2,
    Patch = 3,
    Max = 4,
}

public static class ProviderTypeExtensions
{
    /// <summary>Whether files of <paramref name="typeA"/> take precedence over those of <paramref name="typeB"/>.</summary>
    public static bool IsPriorThan(this ProviderType typeA, ProviderType typeB) => typeA > typeB;
}
