using Gantry.Render;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>A glitch over the UI: it asks the render features for the UI's screen texture at full size.</summary>
public abstract class GlitchGraphic : OwnMaterialGraphic
{
    protected override void Awake()
    {
        base.Awake();
        var trigger = SceneObject.GetOrAddComponent<UnionTextureTriggerUI>();
        trigger.currTextureType = UnionTextureConst.TextureType.UI;
        trigger.Downscale = 1;
        // It registered for the blur as it was added; again for the copy it is here for.
        if (!trigger.Enabled) return;
        trigger.Enabled = false;
        trigger.Enabled = true;
    }
}
