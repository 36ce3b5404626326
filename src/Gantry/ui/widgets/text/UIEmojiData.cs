using System.Globalization;
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Resource.Loaders;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// One emoji tag of a text: what it shows, what replaces it in the text, the item's size and place,
/// and the sprite it took from an emoji atlas (with the atlas loader's reference, given back by
/// <see cref="Destroy"/>).
/// </summary>
public sealed class UIEmojiData
{
    public const float ICON_SCALE = 1.3f;
    public const float EMOJI_SCALE = 1.0f;
    public const float BUTTON_SCALE = 2.0f;
    public const string PATH_ICON = "UI/GUIRes/Emoji/{0}.png";

    public UIEmojiData(EmojiType type, string style, string info, int size)
    {
        Type = type;
        Style = style;
        Info = info;
        Size = size;
    }

    public EmojiType Type { get; }

    /// <summary>The atlas name (icons, buttons), face name (faces) or shown text (links).</summary>
    public string Style { get; }

    /// <summary>The sprite name (icons, buttons) or link data: what a click reports.</summary>
    public string Info { get; }

    /// <summary>The font size the tag was read at.</summary>
    public int Size { get; }

    /// <summary>What replaces the tag in the text.</summary>
    public string PopulateText { get; private set; } = "";

    public int Length => PopulateText.Length;

    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Where the item goes, from the text's lower left corner.</summary>
    public Vector3 StartPosition { get; set; }

    /// <summary>Set when the last mesh build met the tag's quads.</summary>
    public bool Valid { get; set; }

    public Sprite? sprite { get; private set; }

    public AtlasLoader? atlasLoader { get; private set; }

    /// <summary>The index of the tag's quad (its first quad, for a link) among the text's quads.</summary>
    public int _startIndex { get; set; }

    /// <summary>How many quads a link's shown text makes; one for the other kinds.</summary>
    public int QuadCount { get; set; } = 1;

    /// <summary>A link's click rectangles, one per line, as (min x, min y, max x, max y) from the text's lower left corner.</summary>
    public List<Vector4>? BoundList { get; private set; }

    /// <summary>Works out the item size and the replacement text; icons and buttons load their sprite first.</summary>
    public void Populate(string? linkColor)
    {
        switch (Type)
        {
            case EmojiType.Icon:
                LoadSprite();
                SetQuad(ICON_SCALE * AspectOf(sprite), Size * ICON_SCALE, comma: false);
                break;
            case EmojiType.Ani:
                SetQuad(EMOJI_SCALE, Size, comma: false);
                break;
            case EmojiType.Button:
                LoadSprite();
                SetQuad(BUTTON_SCALE * AspectOf(sprite), Size, comma: true);
                break;
            case EmojiType.Link:
                PopulateText = $"<color=#{linkColor}>{Style}</color>";
                break;
        }
    }

    public void ClearBounds() => BoundList?.Clear();

    public void AddBound(Vector4 bound) => (BoundList ??= []).Add(bound);

    /// <summary>Drops the sprite and gives back the atlas loader.</summary>
    public void Destroy()
    {
        sprite = null;
        LoaderFactory.ReleaseLoader(atlasLoader);
        atlasLoader = null;
    }

    private void SetQuad(float widthFactor, float height, bool comma)
    {
        Width = widthFactor * Size;
        Height = height;
        var factor = widthFactor.ToString("G", CultureInfo.InvariantCulture);
        PopulateText = comma ? $"<quad Size={Size}, Width={factor}>" : $"<quad Size={Size} Width={factor}>";
    }

    private void LoadSprite()
    {
        var loader = LoaderFactory.LoadAtlas(string.Format(CultureInfo.InvariantCulture, PATH_ICON, Style), LoaderMode.Sync);
        Destroy();
        atlasLoader = loader;
        sprite = loader?.GetSprite(Info);
    }

    private static float AspectOf(Sprite? sprite) => sprite is null ? 1f : sprite.Rect.Width / sprite.Rect.Height;
}
