using Gantry.Engine.Core;

namespace Gantry.UI.Widgets.Bars;

/// <summary>Progress as the bars show it: 0 to 1, whatever a script passes (NaN shows as empty).</summary>
internal static class ProgressValue
{
    public static float Clamp(float progress) => float.IsNaN(progress) ? 0f : EngineMath.Clamp01(progress);
}
