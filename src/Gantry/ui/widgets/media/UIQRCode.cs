using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.Util;
using ZXing;
using ZXing.Common;

namespace Gantry.UI.Widgets.Media;

/// <summary>
/// Shows a text as a Codabar bar code in the raw image beside it: the digits of <see cref="content"/>
/// become one row of pixels (the encoder's margins and guard characters included), which the raw
/// image stretches over its rectangle. Any other format shows nothing and changes nothing.
/// </summary>
[StoredType("UIQRCode")]
[LuaExport]
public sealed class UIQRCode : Behaviour
{
    /// <summary>The encoder's number for Codabar, the one format rendered.</summary>
    public const int CodabarMode = (int)BarcodeFormat.CODABAR;

    private Texture? _texture;
    private RawImage? _rawImage;

    [LuaHide]
    public UIQRCode()
    {
    }

    /// <summary>The formats offered on the template: Codabar only.</summary>
    [LuaHide]
    public static IReadOnlyList<int> _modeDropDown { get; } = [CodabarMode];

    [Stored]
    [LuaHide]
    public string _content { get; set; } = "";

    [Stored]
    public int mode { get; set; } = CodabarMode;

    /// <summary>The colour of the bars.</summary>
    [Stored]
    public Color foreground { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The colour of the gaps and margins.</summary>
    [Stored]
    public Color background { get; set; } = Color.Clear;

    /// <summary>The text to show; a new text refreshes the picture in Codabar mode, where it is kept as its digits alone.</summary>
    public string content
    {
        get => _content;
        set
        {
            if (_content == (value ?? "")) return;
            _content = value ?? "";
            RefreshQRCode();
        }
    }

    /// <summary>The texture shown, or none.</summary>
    [LuaHide]
    public Texture? texture => _texture;

    /// <summary>Draws the digits again (Codabar mode only); no digits clear the picture.</summary>
    public void RefreshQRCode()
    {
        if (mode != CodabarMode) return;
        var digits = new string(_content.Where(char.IsAsciiDigit).ToArray());
        _content = digits;
        if (digits.Length == 0)
        {
            Clear();
            return;
        }
        Apply(Encode(digits, foreground, background));
    }

    /// <summary>The Codabar row of <paramref name="digits"/> as RGBA bytes, one pixel per module.</summary>
    public static byte[] Encode(string digits, Color foreground, Color background) =>
        new BarcodeWriter<byte[]>
        {
            Format = BarcodeFormat.CODABAR,
            Options = new EncodingOptions(),
            Renderer = new BarcodeRowRenderer(foreground, background),
        }.Write(digits);

    protected override void OnEnable()
    {
        _rawImage = GetComponent<RawImage>();
        if (mode == CodabarMode) RefreshQRCode();
    }

    protected override void OnDisable() => Clear();

    protected override void OnDestroy() => Clear();

    private void Apply(byte[] row)
    {
        var width = row.Length / 4;
        if (_texture is null || _texture.Width != width || _texture.Height != 1)
        {
            GantryUtils.Destroy(_texture);
            // Point filtering keeps the bars sharp when the raw image stretches the row.
            _texture = new Texture(width, 1, row, "BarCode") { FilterMode = FilterMode.Point };
        }
        else
        {
            _texture.WriteBlock(0, 0, width, 1, row);
        }
        if (_rawImage is null) return;
        _rawImage.Texture = _texture;
        _rawImage.Enabled = true;
    }

    private void Clear()
    {
        if (_rawImage is not null) _rawImage.Texture = null;
        GantryUtils.Destroy(_texture);
        _texture = null;
    }
}
