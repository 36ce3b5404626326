namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// The blended settings one camera sees this frame: per component kind the default values with
/// each reaching volume's overridden values blended in, lowest priority first.
/// </summary>
public sealed class VolumeStack
{
    private readonly Dictionary<Type, VolumeComponent> blended = [];
    private readonly HashSet<Type> activeKinds = [];

    /// <summary>The blended component of that kind (its defaults when no volume has one).</summary>
    public T Get<T>() where T : VolumeComponent, new()
    {
        if (!blended.TryGetValue(typeof(T), out var component)) blended[typeof(T)] = component = new T();
        return (T)component;
    }

    /// <summary>Whether some volume with a weight above 0 has an active component of that kind.</summary>
    public bool IsActive<T>() where T : VolumeComponent => activeKinds.Contains(typeof(T));

    internal void Blend(VolumeProfile profile, float weight)
    {
        foreach (var source in profile.Components)
        {
            if (!source.Active || weight <= 0) continue;
            activeKinds.Add(source.GetType());
            if (!blended.TryGetValue(source.GetType(), out var target))
                blended[source.GetType()] = target = (VolumeComponent)Activator.CreateInstance(source.GetType())!;
            target.BlendFrom(source, weight);
        }
    }
}
