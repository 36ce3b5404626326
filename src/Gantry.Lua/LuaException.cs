namespace Gantry.Lua;

/// <summary>A Lua error that reached C#: the error message and the Lua traceback at the point of failure.</summary>
public sealed class LuaException : Exception
{
    private const string TracebackHeader = "\nstack traceback:";

    public LuaException(string message, string luaTraceback = "", Exception? inner = null)
        : base(message, inner)
    {
        LuaTraceback = luaTraceback;
    }

    public string LuaTraceback { get; }

    /// <summary>Splits "message\nstack traceback:..." as produced by the traceback handler.</summary>
    internal static LuaException FromErrorText(string text, Exception? inner)
    {
        var at = text.IndexOf(TracebackHeader, StringComparison.Ordinal);
        return at < 0
            ? new LuaException(text, "", inner)
            : new LuaException(text[..at], text[(at + 1)..], inner);
    }

    public override string ToString() =>
        LuaTraceback.Length == 0 ? base.ToString() : $"{base.ToString()}{Environment.NewLine}{LuaTraceback}";
}
