using Gantry.Engine.Core;
using ZXing;
using ZXing.Common;
using ZXing.Rendering;

namespace Gantry.UI.Widgets.Media;

/// <summary>Renders the first row of a code's bit matrix as RGBA bytes: bars in the foreground colour, gaps and margins in the background colour.</summary>
public sealed class BarcodeRowRenderer(Color foreground, Color background) : IBarcodeRenderer<byte[]>
{
    private readonly byte[] bar = ToBytes(foreground);
    private readonly byte[] gap = ToBytes(background);

    public byte[] Render(BitMatrix matrix, BarcodeFormat format, string content) => Render(matrix, format, content, new EncodingOptions());

    public byte[] Render(BitMatrix matrix, BarcodeFormat format, string content, EncodingOptions options)
    {
        var row = new byte[matrix.Width * 4];
        for (var x = 0; x < matrix.Width; x++) (matrix[x, 0] ? bar : gap).CopyTo(row, x * 4);
        return row;
    }

    private static byte[] ToBytes(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return [r, g, b, a];
    }
}
