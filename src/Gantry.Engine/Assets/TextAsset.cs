using System.Text;
using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>A text or byte asset: the stored bytes unchanged, and their UTF-8 reading.</summary>
public sealed class TextAsset : EngineObject
{
    private string? text;

    public TextAsset(byte[] bytes, string name = "")
    {
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
        Name = name;
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => text ??= new UTF8Encoding(false).GetString(Bytes.AsSpan(HasByteOrderMark ? 3 : 0));

    private bool HasByteOrderMark => Bytes is [0xEF, 0xBB, 0xBF, ..];
}
