using Gantry.Engine.Serialization;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// The effect settings a <see cref="Volume"/> applies, at most one component of each kind; made
/// in code or read as a data asset. Destroying it switches its active components off.
/// </summary>
[StoredType("VolumeProfile")]
public sealed class VolumeProfile : DataAsset
{
    private static readonly Dictionary<string, Func<VolumeComponent>> kinds = new(StringComparer.Ordinal)
    {
        [nameof(Bloom)] = static () => new Bloom(),
        [nameof(Vignette)] = static () => new Vignette(),
        [nameof(DepthOfField)] = static () => new DepthOfField(),
        [nameof(BlinkEye)] = static () => new BlinkEye(),
        [nameof(FastVolumeFog)] = static () => new FastVolumeFog(),
        [nameof(MotionBlur)] = static () => new MotionBlur(),
        [nameof(ChromaticAberration)] = static () => new ChromaticAberration(),
        [nameof(ColorAdjustments)] = static () => new ColorAdjustments(),
    };

    private readonly List<VolumeComponent> components = [];

    public VolumeProfile() { }

    public VolumeProfile(string name) => Name = name;

    public IReadOnlyList<VolumeComponent> Components => components;

    /// <summary>The components in their stored form; a kind or parameter name that is not known, a kind twice, or a value of the wrong size refuses the asset.</summary>
    [Stored("components")]
    public List<StoredVolumeComponent> StoredComponents
    {
        get => [.. components.Select(ToStored)];
        set => Replace(Read(value ?? []));
    }

    public bool Has<T>() where T : VolumeComponent => components.OfType<T>().Any();

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        component = components.OfType<T>().FirstOrDefault()!;
        return component is not null;
    }

    /// <summary>The component whose kind has that class name ("Bloom", "DepthOfField", ...), or null; scripts name kinds by text.</summary>
    public VolumeComponent? GetByKind(string? kind) => components.FirstOrDefault(c => c.GetType().Name == kind);

    /// <summary>Adds a component of that kind with every override set to <paramref name="overrides"/>; one already there is given back as it is.</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var component = new T();
        component.SetAllOverridesTo(overrides);
        Attach(component);
        return component;
    }

    /// <summary>The component of that kind, or a new one with no overridden parameters.</summary>
    public T GetOrAdd<T>() where T : VolumeComponent, new() => Add<T>(overrides: false);

    protected internal override void DestroyImmediately()
    {
        Replace([]);
        base.DestroyImmediately();
    }

    private void Attach(VolumeComponent component)
    {
        components.Add(component);
        if (component.Active) VolumeComponentEvents.Raise(component, true);
    }

    private void Replace(List<VolumeComponent> replacement)
    {
        foreach (var old in components.Where(c => c.Active)) VolumeComponentEvents.Raise(old, false);
        components.Clear();
        foreach (var component in replacement) Attach(component);
    }

    private static StoredVolumeComponent ToStored(VolumeComponent component) => new()
    {
        Kind = component.GetType().Name,
        Active = component.Active,
        Parameters = [.. component.Parameters.Select((p, i) => new StoredVolumeParameter
        {
            Name = component.ParameterNames[i], Override = p.OverrideState, Value = [.. p.ToNumbers()],
        })],
    };

    private static List<VolumeComponent> Read(List<StoredVolumeComponent> stored)
    {
        var read = stored.Select(FromStored).ToList();
        if (read.GroupBy(c => c.GetType()).FirstOrDefault(g => g.Count() > 1) is { } twice)
            throw new FormatException($"the kind \"{twice.Key.Name}\" is there more than once");
        return read;
    }

    private static VolumeComponent FromStored(StoredVolumeComponent stored, int index)
    {
        if (!kinds.TryGetValue(stored.Kind, out var make)) throw new FormatException($"component {index} is of an unknown kind \"{stored.Kind}\"");
        var component = make();
        var names = component.ParameterNames;
        foreach (var value in stored.Parameters)
        {
            var at = names.ToList().IndexOf(value.Name);
            if (at < 0) throw new FormatException($"{stored.Kind} has no parameter \"{value.Name}\"");
            try
            {
                component.Parameters[at].FromNumbers(value.Value);
            }
            catch (FormatException e)
            {
                throw new FormatException($"{stored.Kind}.{value.Name}: {e.Message}");
            }
            component.Parameters[at].OverrideState = value.Override;
        }
        component.InitActive(stored.Active);
        return component;
    }
}
