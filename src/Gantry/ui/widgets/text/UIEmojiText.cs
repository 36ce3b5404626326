using System.Numerics;
using Gantry.Engine.Fonts;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// A label for chat lines and comments whose emoji markup (see <see cref="UIEmojiMarkup"/>) becomes
/// placeholders in the text, over which pooled items are laid once the mesh is built: icons and
/// faces, clickable buttons, and invisible click areas over each line of a coloured link. Clicks
/// reach <see cref="onButtonClick"/> (the sprite name) and <see cref="onLinkClick"/> (the link data).
/// </summary>
[StoredType("UIEmojiText")]
[LuaExport(MarkedOnly = true)]
public sealed class UIEmojiText : Label
{
    private readonly Dictionary<int, UIEmojiData> eDatas = [];
    private readonly Dictionary<EmojiType, Stack<UIEmojiItem>> showEx = [];
    private readonly Dictionary<string, Stack<UIEmojiItem>> showEmoji = new(StringComparer.Ordinal);
    private UIEmojiPool? pool;
    private bool _dirty;
    private string _lastText = "";
    private int _lastSize = -1;
    private TextLayout? tracedLayout;
    private UIEmojiEvent linkClick = new();
    private UIEmojiEvent buttonClick = new();

    /// <summary>Called with a clicked link's data; a script may replace it (null: a new empty one).</summary>
    [LuaMember]
    public UIEmojiEvent onLinkClick
    {
        get => linkClick;
        set => linkClick = value ?? new UIEmojiEvent();
    }

    /// <summary>Called with a clicked button's sprite name; a script may replace it (null: a new empty one).</summary>
    [LuaMember]
    public UIEmojiEvent onButtonClick
    {
        get => buttonClick;
        set => buttonClick = value ?? new UIEmojiEvent();
    }

    /// <summary>The markup last given; setting it shows the parsed text, and a different text gives the shown items back at once. Null clears the text.</summary>
    [LuaMember]
    public string text
    {
        get => _lastText;
        set => SetEmojiText(value ?? "");
    }

    /// <summary>The tags of the current text by quad index.</summary>
    public IReadOnlyDictionary<int, UIEmojiData> Datas => eDatas;

    /// <summary>Every item shown now, faces and others.</summary>
    public IEnumerable<UIEmojiItem> ShownItems => showEx.Values.Concat(showEmoji.Values).SelectMany(stack => stack);

    protected override void Awake()
    {
        base.Awake();
        if (_lastText.Length == 0 && Text.Length > 0) text = Text;
    }

    protected override void OnDestroy()
    {
        DestroyDatas();
        ReleaseShowItems();
        base.OnDestroy();
    }

    /// <summary>The placeholders depend on the font size: a new size reads the text again; otherwise a new mesh places the items.</summary>
    protected override void Update()
    {
        if (_lastSize != -1 && _lastSize != SizeNow)
        {
            text = _lastText;
            return;
        }
        if (!_dirty) return;
        _dirty = false;
        PlaceItems();
    }

    protected override void AddMeshes(GraphicDrawContext context, List<DrawCommand> output)
    {
        base.AddMeshes(context, output);
        if (ReferenceEquals(Generator.Layout, tracedLayout)) return;
        tracedLayout = Generator.Layout;
        TraceQuads();
        _dirty = true;
    }

    private int SizeNow => (int)FontSize;

    private void SetEmojiText(string value)
    {
        var differs = value != _lastText;
        _lastText = value;
        _lastSize = SizeNow;
        _dirty = false;
        tracedLayout = null;
        DestroyDatas();
        Text = UIEmojiMarkup.Parse(value, _lastSize, eDatas);
        if (differs || value.Length == 0) ReleaseShowItems();
    }

    // Quads are in the rect's local space around the pivot; items count from the lower left corner.
    private void TraceQuads()
    {
        var rect = RectTransform.Rect;
        var offset = new Vector2(-rect.XMin, -rect.YMin);
        var verts = Generator.Verts;
        var quadCount = verts.Count / 4;
        foreach (var data in eDatas.Values)
        {
            data.Valid = data._startIndex < quadCount;
            if (!data.Valid) continue;
            if (data.Type == EmojiType.Link)
            {
                TraceLink(data, offset);
                continue;
            }
            var (min, _) = QuadBounds(data._startIndex);
            data.StartPosition = new Vector3(offset.X + min.X, offset.Y + min.Y - ((data.Height - data.Size) * 0.5f + data.Size * 3f / 28f), 0);
        }
    }

    // One click rectangle per line the link's quads run over.
    private void TraceLink(UIEmojiData data, Vector2 offset)
    {
        data.ClearBounds();
        var glyphs = Generator.Layout.Glyphs;
        var end = Math.Min(data._startIndex + data.QuadCount, glyphs.Count);
        Vector4? current = null;
        var line = -1;
        for (var quad = data._startIndex; quad < end; quad++)
        {
            var (min, max) = QuadBounds(quad);
            if (current is { } open && glyphs[quad].Line == line)
            {
                current = new Vector4(Math.Min(open.X, min.X), Math.Min(open.Y, min.Y), Math.Max(open.Z, max.X), Math.Max(open.W, max.Y));
                continue;
            }
            if (current is { } done) data.AddBound(Shifted(done, offset));
            current = new Vector4(min.X, min.Y, max.X, max.Y);
            line = glyphs[quad].Line;
        }
        if (current is { } last) data.AddBound(Shifted(last, offset));
    }

    private (Vector2 Min, Vector2 Max) QuadBounds(int quad)
    {
        var verts = Generator.Verts;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = quad * 4; i < quad * 4 + 4; i++)
        {
            min = Vector2.Min(min, verts[i].Position);
            max = Vector2.Max(max, verts[i].Position);
        }
        return (min, max);
    }

    private static Vector4 Shifted(Vector4 bound, Vector2 offset) => bound + new Vector4(offset, offset.X, offset.Y);

    private void PlaceItems()
    {
        if (eDatas.Count == 0) return;
        ReleaseShowItems();
        foreach (var data in eDatas.Values.Where(data => data.Valid))
        {
            if (data.Type == EmojiType.Link)
            {
                foreach (var bound in data.BoundList ?? []) PlaceLink(data, bound);
                continue;
            }
            if (TakeItem(data, new Vector2(data.Width, data.Height), data.StartPosition) is not { } item) continue;
            if (item.Image is Image image && data.Type != EmojiType.Ani) image.Sprite = data.sprite;
            if (data.Type == EmojiType.Button) OnClickReports(item, data.Info);
        }
    }

    private void PlaceLink(UIEmojiData data, Vector4 bound)
    {
        if (TakeItem(data, new Vector2(bound.Z - bound.X, bound.W - bound.Y), new Vector3(bound.X, bound.Y, 0)) is { } item)
            OnClickReports(item, data.Info);
    }

    // The event is read at click time, so a script may replace it after the items are placed.
    private void OnClickReports(UIEmojiItem item, string info)
    {
        if (item.Button is not { } button) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => (item.Etype == EmojiType.Link ? onLinkClick : onButtonClick).Invoke(info));
    }

    private UIEmojiItem? TakeItem(UIEmojiData data, Vector2 size, Vector3 position)
    {
        pool ??= UIEmojiPool.Shared;
        if (pool?.GetFromPool(this, data) is not { } item) return null;
        item.RectTrans.SizeDelta = size;
        item.RectTrans.AnchoredPosition3D = position;
        if (item.Etype == EmojiType.Ani) EmojiItemStacks.Of(showEmoji, item.EmojiKey).Push(item);
        else EmojiItemStacks.Of(showEx, item.Etype).Push(item);
        return item;
    }

    private void ReleaseShowItems()
    {
        if (pool is null) return;
        foreach (var stack in showEx.Values.Concat(showEmoji.Values)) pool.GiveStackToPool(stack);
    }

    private void DestroyDatas()
    {
        foreach (var data in eDatas.Values) data.Destroy();
        eDatas.Clear();
    }
}
