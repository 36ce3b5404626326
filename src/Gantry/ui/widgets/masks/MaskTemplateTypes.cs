using Gantry.Engine.Serialization.Types;
using Gantry.Engine.UI;

namespace Gantry.UI.Widgets.Masks;

/// <summary>Registers the mask components built on the engine's mask, image and label, with the engine's stored fields and the mask layer.</summary>
public static class MaskTemplateTypes
{
    public static void Register()
    {
        UIComponentTypes.MaskFields(TypeRegistry.Component<UIMask>("UIMask"))
            .Field("maskLayer", m => m.MaskLayer, (m, v) => m.MaskLayer = v);
        UIComponentTypes.ImageFields(TypeRegistry.Component<SortedMaskableImage>("SortedMaskableImage"));
        UIComponentTypes.LabelFields(TypeRegistry.Component<SortedMaskableText>("SortedMaskableText"));
    }
}
