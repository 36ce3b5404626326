using System.Collections;
using Gantry.Engine.Serialization;

namespace Gantry.Render.RendererEffects;

/// <summary>
/// A stored list of configuration assets; each configuration type is served by the component type
/// <see cref="types"/> binds it to. Every change of the list fires <see cref="onProfileChanged"/>.
/// </summary>
[StoredType("RendererEffectProfile")]
public sealed class RendererEffectProfile : DataAsset, IEnumerable<DataAsset>
{
    /// <summary>Configuration type -> the component type that serves it.</summary>
    public static IReadOnlyDictionary<Type, Type> types { get; } = new Dictionary<Type, Type>
    {
        [typeof(CustomLightProbeConfig)] = typeof(CustomLightProbe),
    };

    [Stored("_configs")]
    private List<DataAsset?> _configs = [];

    public event Action? onProfileChanged;

    /// <summary>The first configuration of exactly that type, or null.</summary>
    public DataAsset? GetConfigByType(Type type) => _configs.FirstOrDefault(config => config?.GetType() == type);

    public void AddConfig(DataAsset config)
    {
        _configs.Add(config);
        OnConfigChange();
    }

    public void RemoveConfig(DataAsset config)
    {
        _configs.Remove(config);
        OnConfigChange();
    }

    public void OnConfigChange() => onProfileChanged?.Invoke();

    /// <summary>The configurations in order; missing ones are skipped.</summary>
    public IEnumerator<DataAsset> GetEnumerator() => _configs.OfType<DataAsset>().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
