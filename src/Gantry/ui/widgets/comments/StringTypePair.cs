namespace Gantry.UI.Widgets.Comments;

/// <summary>One comment waiting for a row: the sender's name, the text, its type and whether the text is a large emoji.</summary>
public readonly record struct StringTypePair(string name, string content, int type, bool isLargeEmoji)
{
    public bool IsEmpty => string.IsNullOrEmpty(content);
}
