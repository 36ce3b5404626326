using System.Numerics;
using System.Text.RegularExpressions;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.TextMesh;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Text;

/// <summary>
/// Finds the links of a long text-mesh text that lie outside a visible area, and the scroll
/// fraction of the scrolled element that brings the previous or next of them into view.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class LinkTextHelper : Behaviour
{
    /// <summary>The element whose rect is the visible area.</summary>
    public RectTransform? content { get; private set; }

    /// <summary>The element that scrolls; its height is the scroll range.</summary>
    public RectTransform? parent { get; private set; }

    [LuaMember]
    public static LinkTextHelper? GetLinkTextHelper(Transform? text, RectTransform? parent, RectTransform? content)
    {
        if (text is null) return null;
        var helper = text.SceneObject.GetOrAddComponent<LinkTextHelper>();
        helper.SetParent(parent);
        helper.SetContent(content);
        return helper;
    }

    [LuaMember]
    public void SetContent(RectTransform? value) => content = value;

    [LuaMember]
    public void SetParent(RectTransform? value) => parent = value;

    /// <summary>How many links are not wholly inside the visible area's height.</summary>
    [LuaMember]
    public int GetlinkTextUnCompletelyVisibleNum()
    {
        if (content is null || GetComponent<TextMeshText>() is not { } text) return 0;
        var corners = content.GetWorldCorners();
        var (bottom, top) = (corners[0].Y, corners[2].Y);
        var info = text.TextInfo;
        var hidden = 0;
        for (var link = 0; link < info.LinkCount; link++)
        {
            var (first, last) = EndPoints(text, info, link);
            if (IsZero(first) && IsZero(last)) continue;
            if (first.Y < bottom || last.Y > top) hidden++;
        }
        return hidden;
    }

    /// <summary>
    /// The scroll fraction of <see cref="parent"/> that shows the previous (<paramref name="isPre"/>)
    /// or next hidden link, the nearest whose text matches <paramref name="pattern"/> when one is
    /// given; -1 when there is none.
    /// </summary>
    [LuaMember]
    public float GetLinkTextScrollToOffset(bool isPre, string? pattern)
    {
        if (parent is null || GetComponent<TextMeshText>() is not { } text) return -1;
        var hidden = GetlinkTextUnCompletelyVisibleNum();
        if (hidden == 0) return -1;
        var info = text.TextInfo;
        var candidates = isPre ? Enumerable.Range(0, hidden).Reverse() : Enumerable.Range(info.LinkCount - hidden, hidden);
        var usePattern = !string.IsNullOrWhiteSpace(pattern);
        int? chosen = usePattern ? candidates.Cast<int?>().FirstOrDefault(link => Matches(info.LinkInfo[link!.Value].Text, pattern!)) : candidates.First();
        if (chosen is not { } index) return -1;
        var (first, last) = EndPoints(text, info, index);
        if (IsZero(first) && IsZero(last)) return -1;
        var corners = parent.GetWorldCorners();
        var (parentBottom, parentTop) = (corners[0].Y, corners[1].Y);
        return Math.Abs(parentTop - last.Y) / Math.Abs(parentBottom - parentTop);
    }

    // The world points (top-right x, descender y) of a link's first and last shown characters.
    private static (Vector3 First, Vector3 Last) EndPoints(TextMeshText text, TextMeshInfo info, int link)
    {
        if (link >= info.LinkCount) return (Vector3.Zero, Vector3.Zero);
        var range = info.LinkInfo[link];
        var inLink = info.CharacterInfo.Where(c => c.Index >= range.FirstCharacterIndex && c.Index < range.FirstCharacterIndex + range.Length).ToList();
        if (inLink.Count == 0) return (Vector3.Zero, Vector3.Zero);
        return (Point(text, inLink[0]), Point(text, inLink[^1]));
    }

    private static Vector3 Point(TextMeshText text, TextMeshCharacterInfo character) =>
        text.Transform.TransformPoint(new Vector3(character.TopRight.X, character.Descender, 0));

    private static bool IsZero(Vector3 point) => point.LengthSquared() < 1e-10f;

    private static bool Matches(string text, string pattern)
    {
        try
        {
            return Regex.IsMatch(text, pattern);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error($"{nameof(LinkTextHelper)}: the pattern \"{pattern}\" is no regular expression: {e.Message}");
            return false;
        }
    }
}
