using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Input;

/// <summary>Lets touches on the see-through pixels of its image pass, when the image's texture can be read.</summary>
[StoredType("AlphaHitConfig")]
public sealed class AlphaHitConfig : Behaviour
{
    [Stored]
    public float alphaThreshold { get; set; } = 0.1f;

    protected override void OnEnable()
    {
        if (GetComponent<Image>() is { Sprite.Texture: { IsReadable: true } } image) image.AlphaHitTestMinimumThreshold = alphaThreshold;
    }
}
