using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>The effect settings a <see cref="Volume"/> applies, at most one component of each kind.</summary>
public sealed class VolumeProfile : EngineObject
{
    private readonly List<VolumeComponent> components = [];

    public VolumeProfile(string name = "") => Name = name;

    public IReadOnlyList<VolumeComponent> Components => components;

    public bool Has<T>() where T : VolumeComponent => components.OfType<T>().Any();

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        component = components.OfType<T>().FirstOrDefault()!;
        return component is not null;
    }

    /// <summary>Adds a component of that kind with every override set to <paramref name="overrides"/>; one already there is given back as it is.</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var component = new T();
        component.SetAllOverridesTo(overrides);
        components.Add(component);
        return component;
    }
}
