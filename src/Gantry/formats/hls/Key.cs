using Gantry.Formats.Hls.Attributes;

namespace Gantry.Formats.Hls;

/// <summary>An "#EXT-X-KEY" tag: how the segments after it are encrypted.</summary>
public sealed class Key : BaseExtX
{
    public const string Prefix = "#EXT-X-KEY";

    private readonly ValueAttribute<MethodType> _method = new("METHOD");
    private readonly StringAttribute _uri = new("URI");

    // Kept so that a playlist written back decrypts as the one read: without it a player takes the
    // media sequence number as the IV.
    private readonly ValueAttribute<HexSequence> _iv = new("IV");

    public Key()
    {
    }

    public Key(string text) => ReadAllAttributes(text);

    public override string ExtPrefix => Prefix;

    public MethodType? Method { get => _method.Value; set => _method.Value = value; }

    public string? Uri { get => _uri.Value; set => _uri.Value = value; }

    public HexSequence? Iv { get => _iv.Value; set => _iv.Value = value; }

    protected override IEnumerable<IAttribute> Attributes => [_method, _uri, _iv];
}
