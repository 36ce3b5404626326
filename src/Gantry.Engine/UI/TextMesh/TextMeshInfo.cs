using System.Numerics;

namespace Gantry.Engine.UI.TextMesh;

/// <summary>A link of a laid-out text: its id, its shown text, and where that text starts in the shown text and how long it is.</summary>
public sealed record TextMeshLinkInfo(string Id, string Text, int FirstCharacterIndex, int Length);

/// <summary>
/// A visible character of a laid-out text: its index in the shown text, its line, and its box in
/// the text's local rect space (y up) from the descender line to the ascender line across its advance.
/// </summary>
public sealed record TextMeshCharacterInfo(int Index, int Codepoint, int LineNumber, Vector2 BottomLeft, Vector2 TopRight)
{
    public float Descender => BottomLeft.Y;
}

/// <summary>What a text lays out as in its rect: its lines, its links and the geometry of its visible characters.</summary>
public sealed class TextMeshInfo(int lineCount, IReadOnlyList<TextMeshLinkInfo> linkInfo, IReadOnlyList<TextMeshCharacterInfo> characterInfo)
{
    public int LineCount { get; } = lineCount;

    public int LinkCount => LinkInfo.Count;

    public IReadOnlyList<TextMeshLinkInfo> LinkInfo { get; } = linkInfo;

    public IReadOnlyList<TextMeshCharacterInfo> CharacterInfo { get; } = characterInfo;

    /// <summary>The index of the link one of whose characters' boxes holds the point (local rect space), or -1.</summary>
    public int LinkAt(Vector2 local)
    {
        foreach (var character in CharacterInfo)
        {
            if (local.X < character.BottomLeft.X || local.X > character.TopRight.X || local.Y < character.BottomLeft.Y || local.Y > character.TopRight.Y) continue;
            for (var link = 0; link < LinkInfo.Count; link++)
            {
                var info = LinkInfo[link];
                if (character.Index >= info.FirstCharacterIndex && character.Index < info.FirstCharacterIndex + info.Length) return link;
            }
        }
        return -1;
    }
}
