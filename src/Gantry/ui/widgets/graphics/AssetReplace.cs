using Gantry.Engine.Scene;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>Swaps an asset of its object's graphic each time it is enabled, so a template can refer to art that lives in its own bundle.</summary>
public abstract class AssetReplace : Behaviour
{
    public abstract void Load();

    protected override void OnEnable() => Load();
}
