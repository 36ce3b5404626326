/*
 * Keeps a colour as float channels in one stored field; the integer channel properties and the hex
 * text are worked out from it on each read and hold no state of their own.
 */
using System.Globalization;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Text;

/// <summary>One entry of the colour table: a named colour under an id.</summary>
[StoredType("UIColorData")]
public sealed class UIColorData
{
    private const float ChannelScale = 255f;

    public UIColorData()
    {
    }

    /// <summary>
    /// Takes channels as floats where 1 is full, not as 0 to 255, and leaves ID at 0.
    /// </summary>
    public UIColorData(string name, float r, float g, float b, float a, string tag)
    {
        Name = name;
        Color = new Color(r, g, b, a);
        Tag = tag;
    }

    [Stored]
    public string Name = "";

    [Stored]
    public string Tag = "";

    [Stored]
    public Color Color = Color.White;

    [Stored]
    public int ID;

    public int ColorR
    {
        get => ToByteChannel(Color.R);
        // Replaces red alone, so the other channels keep their exact floats; 51 is stored as about
        // 0.2.
        set => Color = Color with { R = value / ChannelScale };
    }

    public int ColorG
    {
        get => ToByteChannel(Color.G);
        set => Color = Color with { G = value / ChannelScale };
    }

    public int ColorB
    {
        get => ToByteChannel(Color.B);
        set => Color = Color with { B = value / ChannelScale };
    }

    public int ColorA
    {
        get => ToByteChannel(Color.A);
        set => Color = Color with { A = value / ChannelScale };
    }

    /// <summary>Red, green and blue as six lower-case hex digits, without alpha.</summary>
    public string FF => string.Format(CultureInfo.InvariantCulture, "{0:x2}{1:x2}{2:x2}", ColorR, ColorG, ColorB);

    /// <summary>
    /// The cast drops the fraction instead of rounding, so 0.5 gives 127.5 and then 127. Nothing is
    /// clamped: a channel must lie in 0 to 1 to fill just two hex digits in FF.
    /// </summary>
    private static int ToByteChannel(float channel) => (int)(channel * ChannelScale);
}
