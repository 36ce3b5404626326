using System.Collections.Concurrent;
using System.Reflection;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// One effect's settings in a <see cref="VolumeProfile"/>; an inactive component takes no part.
/// Its parameters are its public properties of a parameter kind, in declaration order, named after them.
/// Switching <see cref="Active"/> raises <see cref="VolumeComponentEvents"/>.
/// </summary>
public abstract class VolumeComponent
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> parameterProperties = new();

    private bool active = true;
    private IVolumeParameter[]? parameters;

    public bool Active
    {
        get => active;
        set
        {
            if (active == value) return;
            active = value;
            VolumeComponentEvents.Raise(this, value);
        }
    }

    /// <summary>Sets the flag of a component no profile holds yet, which tells no one.</summary>
    internal void InitActive(bool value) => active = value;

    public IReadOnlyList<IVolumeParameter> Parameters => parameters ??= [.. Properties(GetType()).Select(p => (IVolumeParameter)p.GetValue(this)!)];

    public IReadOnlyList<string> ParameterNames => [.. Properties(GetType()).Select(p => p.Name)];

    public void SetAllOverridesTo(bool state)
    {
        foreach (var parameter in Parameters) parameter.OverrideState = state;
    }

    /// <summary>Moves each value <paramref name="source"/> (of the same kind) overrides towards its value by <paramref name="weight"/>.</summary>
    internal void BlendFrom(VolumeComponent source, float weight)
    {
        var (mine, theirs) = (Parameters, source.Parameters);
        for (var i = 0; i < mine.Count; i++)
            if (theirs[i].OverrideState) mine[i].BlendTowards(theirs[i], weight);
    }

    private static PropertyInfo[] Properties(Type type) => parameterProperties.GetOrAdd(type, static t =>
        [.. t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => typeof(IVolumeParameter).IsAssignableFrom(p.PropertyType))
            .OrderBy(p => p.MetadataToken)]);
}
