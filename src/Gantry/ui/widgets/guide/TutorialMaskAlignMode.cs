namespace Gantry.UI.Widgets.Guide;

/// <summary>How often the tutorial mask aligns its hole to the target: once per focus, or every frame.</summary>
public enum TutorialMaskAlignMode
{
    Once = 0,
    Always = 1,
}
