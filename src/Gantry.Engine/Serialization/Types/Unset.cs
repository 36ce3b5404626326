namespace Gantry.Engine.Serialization.Types;

/// <summary>The stored value of a field a template leaves out: the component keeps its default.</summary>
public sealed class Unset
{
    public static readonly Unset Value = new();

    private Unset() { }
}
