/*
 * Holds one alternative rendition as a set of typed attribute objects, each bound to its name in
 * the tag. The text constructor has the inherited ReadAllAttributes fill them, and MasterPlaylist
 * calls it with the tag line alone. The properties read and write those same objects, so no value
 * is stored twice.
 */
using Gantry.Formats.Hls.Attributes;

namespace Gantry.Formats.Hls;

/// <summary>An "#EXT-X-MEDIA" tag of a master playlist: one alternative rendition.</summary>
public sealed class Media : BaseExtX
{
    public const string Prefix = "#EXT-X-MEDIA";

    /// <summary>
    /// Starts as false and becomes true only on exactly "YES", so an absent item and "NO" look the
    /// same here, and "NO" is written for both.
    /// </summary>
    private readonly BoolAttribute _autoSelect = new("AUTOSELECT");
    private readonly StringAttribute _characteristics = new("CHARACTERISTICS");
    private readonly BoolAttribute _default = new("DEFAULT");
    private readonly StringAttribute _groupId = new("GROUP-ID");
    private readonly StringAttribute _instreamId = new("INSTREAM-ID");
    private readonly StringAttribute _language = new("LANGUAGE");
    private readonly ValueAttribute<MediaType> _mediaType = new("TYPE");
    private readonly StringAttribute _name = new("NAME");
    private readonly StringAttribute _uri = new("URI");

    public Media()
    {
    }

    /// <summary>
    /// Field initialisers run before this body, so the attribute objects behind Attributes exist by
    /// the time the text is read.
    /// </summary>
    public Media(string text) => ReadAllAttributes(text);

    public override string ExtPrefix => Prefix;

    public string? Uri { get => _uri.Value; set => _uri.Value = value; }

    public string? Language { get => _language.Value; set => _language.Value = value; }

    public string? Name { get => _name.Value; set => _name.Value = value; }

    public bool AutoSelect { get => _autoSelect.Value; set => _autoSelect.Value = value; }

    public bool Default { get => _default.Value; set => _default.Value = value; }

    public string? GroupId { get => _groupId.Value; set => _groupId.Value = value; }

    public string? InstreamId { get => _instreamId.Value; set => _instreamId.Value = value; }

    public MediaType? Type { get => _mediaType.Value; set => _mediaType.Value = value; }

    public string? Characteristics { get => _characteristics.Value; set => _characteristics.Value = value; }

    protected override IEnumerable<IAttribute> Attributes =>
        [_autoSelect, _characteristics, _default, _groupId, _instreamId, _language, _mediaType, _name, _uri];
}
