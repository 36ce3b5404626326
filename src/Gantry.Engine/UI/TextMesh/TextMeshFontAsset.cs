using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.TextMesh;

/// <summary>
/// A font of the text-mesh library: a face, its glyph atlas (grown on demand), and a fallback
/// table of other font assets for the characters the face lacks. Stored as a data asset naming a
/// font file asset and the face in it.
/// </summary>
[StoredType("TextMeshFontAsset")]
public sealed class TextMeshFontAsset : DataAsset, IFontChain
{
    private FontFace? face;

    public TextMeshFontAsset()
    {
    }

    public TextMeshFontAsset(FontFace face, string name = "")
    {
        this.face = face ?? throw new ArgumentNullException(nameof(face));
        Name = name;
    }

    /// <summary>The font file the face is read from, for a font asset that was loaded.</summary>
    [Stored("font")]
    public FontAsset? FontFile { get; set; }

    /// <summary>The face's index in a font collection.</summary>
    [Stored("faceIndex")]
    public int FaceIndex { get; set; }

    /// <summary>The face, read from <see cref="FontFile"/> on first use; a font asset without a readable file draws with the machine's CJK font, with an error line.</summary>
    public FontFace Face => face ??= ReadFace();

    /// <summary>Searched in order, each asset with its own table, before the global fallback list.</summary>
    public List<TextMeshFontAsset> FallbackFontAssetTable { get; } = [];

    public GlyphAtlas Atlas => GlyphAtlas.For(Face);

    public int AtlasWidth => GlyphAtlas.PageSize;

    public int AtlasHeight => GlyphAtlas.PageSize;

    /// <summary>Free pixels kept around each glyph in the atlas.</summary>
    public int AtlasPadding => GlyphAtlas.Padding;

    public static TextMeshFontAsset Load(string fontFile, int faceIndex = 0) =>
        new(FontFace.Load(fontFile, faceIndex), Path.GetFileNameWithoutExtension(fontFile));

    /// <summary>
    /// The face that draws the codepoint: this asset's, else the first that has it along its fallback
    /// table, then the global fallback list, then the default font asset. When none has it, the
    /// default font draws its missing-glyph box, and the codepoint is logged once per engine.
    /// </summary>
    public FontFace FaceFor(int codepoint)
    {
        if (Face.HasGlyph(codepoint)) return Face;
        var settings = TextMeshSettings.Current;
        var visited = new HashSet<TextMeshFontAsset>();
        if (Find(codepoint, visited) is { } face) return face;
        foreach (var fallback in settings.FallbackFontAssets)
        {
            if (fallback.Find(codepoint, visited) is { } found) return found;
        }
        var last = settings.DefaultFontAsset;
        if (last.Find(codepoint, visited) is { } fromDefault) return fromDefault;
        settings.ReportMissing(codepoint);
        return last.Face;
    }

    private FontFace ReadFace()
    {
        try
        {
            if (FontFile is { } file) return FontFace.FromBytes(file.Data, file.Name, FaceIndex);
            EngineLog.Error($"Text: font asset '{Name}' names no font file");
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error($"Text: font asset '{Name}' cannot read its font: {e.Message}");
        }
        return FontFace.Default;
    }

    private FontFace? Find(int codepoint, HashSet<TextMeshFontAsset> visited)
    {
        if (!visited.Add(this)) return null;
        if (Face.HasGlyph(codepoint)) return Face;
        foreach (var fallback in FallbackFontAssetTable)
        {
            if (fallback.Find(codepoint, visited) is { } face) return face;
        }
        return null;
    }
}
