using Gantry.Runtime;

namespace Gantry.UI.Services;

/// <summary>Where the list adapters find and destroy the cells they hold: this engine's window manager, while it lives.</summary>
public static class UICells
{
    private static readonly EngineSlot<IUICellHost?> host = new(() => null);

    public static IUICellHost? Host
    {
        get => host.Value;
        set => host.Value = value;
    }
}
