/*
 * Builds generated source line by line in a chained style: Line writes at the current depth, and
 * Open and Close raise and lower that depth in pairs.
 */
using System.Text;

namespace Gantry.Lua.Generator;

/// <summary>Indented text for generated sources.</summary>
internal sealed class CodeWriter
{
    private readonly StringBuilder text = new StringBuilder();
    private int depth;

    public CodeWriter Line(string line = "")
    {
        if (line.Length > 0) text.Append(' ', depth * 4).Append(line);
        text.Append('\n');
        return this;
    }

    public CodeWriter Open(string line)
    {
        Line(line);
        Line("{");
        depth++;
        return this;
    }

    public CodeWriter Close(string suffix = "")
    {
        // The depth drops before the brace is written, so the brace lines up with the one from
        // Open.
        depth--;
        return Line("}" + suffix);
    }

    /// <summary>Appends the lines of <paramref name="other"/> at this writer's indentation.</summary>
    public CodeWriter Append(CodeWriter other)
    {
        // Trimming the trailing newlines keeps Split from yielding blank last lines; an empty
        // writer still adds one blank line.
        foreach (var line in other.ToString().TrimEnd('\n').Split('\n')) Line(line);
        return this;
    }

    public override string ToString() => text.ToString();
}
