/*
 * Turns the stored direction flags into shader keywords on the image's material; the base class
 * writes the progress and calls UpdateProgressType once it finds the image on waking, so flags set
 * earlier take effect then.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Bars;

/// <summary>A straight bar: it fills along x, or along y when vertical, from the far end when reversed.</summary>
[StoredType("UIProgressBar")]
[LuaExport(MarkedOnly = true)]
public sealed class UIProgressBar : UIMaterialProgressBase
{
    public const string VerticalKeyword = "_ISVERTICAL_ON";
    public const string ReverseKeyword = "_ISREVERSE_ON";

    [Stored("isVertical")]
    public bool IsVertical { get; set; }

    [Stored("isReverse")]
    public bool IsReverse { get; set; }

    /// <summary>
    /// 1 or more turns it on; 0 or a negative turns it off.
    /// </summary>
    public void SetVertical(int flag)
    {
        IsVertical = flag > 0;
        UpdateProgressType();
    }

    public void SetReverse(int flag)
    {
        IsReverse = flag > 0;
        UpdateProgressType();
    }

    /// <summary>
    /// Applies flags written directly to the properties, which switch no keyword themselves.
    /// </summary>
    public void UpdatingProgressType() => UpdateProgressType();

    protected override Shader GetProgressShader() => BarShaders.ProgressBar;

    protected override void UpdateProgressType()
    {
        if (RelativeImage?.Material is { } material)
        {
            SetKeyword(material, VerticalKeyword, IsVertical);
            SetKeyword(material, ReverseKeyword, IsReverse);
        }
        // The base switches the symmetry keyword; without this call SetSymmetry would change only
        // its flag.
        base.UpdateProgressType();
    }
}
