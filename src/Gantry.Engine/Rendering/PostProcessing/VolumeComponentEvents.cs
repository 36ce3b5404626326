using Gantry.Engine.Loop;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// Tells, for the whole run of an engine, when a volume component is switched on (added to a
/// profile active, or its <see cref="VolumeComponent.Active"/> set) or off (switched off, or its
/// profile destroyed while it was on).
/// </summary>
public static class VolumeComponentEvents
{
    private static readonly PerEngine<Handlers> handlers = new(static () => new Handlers());

    public static event Action<VolumeComponent>? ComponentEnabled
    {
        add => handlers.Current.Enabled += value;
        remove => handlers.Current.Enabled -= value;
    }

    public static event Action<VolumeComponent>? ComponentDisabled
    {
        add => handlers.Current.Disabled += value;
        remove => handlers.Current.Disabled -= value;
    }

    internal static void Raise(VolumeComponent component, bool enabled)
    {
        var current = handlers.Current;
        (enabled ? current.Enabled : current.Disabled)?.Invoke(component);
    }

    private sealed class Handlers
    {
        public Action<VolumeComponent>? Enabled;
        public Action<VolumeComponent>? Disabled;
    }
}
