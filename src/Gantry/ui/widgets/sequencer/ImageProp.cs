namespace Gantry.UI.Widgets.Sequencer;

/// <summary>The image properties an image-setting effect drives.</summary>
[Flags]
public enum ImageProp
{
    None = 0,
    Color = 1,
    FillImage = 2,
}
