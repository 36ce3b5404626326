namespace Gantry.Lua;

/// <summary>
/// The Lua-side half of the binding layer, run once per state. C# callbacks never raise Lua errors: on
/// failure they return the error marker and a message, and the prelude's wrappers raise the error after
/// the managed frame has returned. The value library (vectors, quaternions, colours, rectangles) runs
/// after it.
/// </summary>
internal static class LuaPrelude
{
    public const string ChunkName = "=[gantry]";

    public const string ValuesChunkName = "=[gantry values]";

    /// <summary>The prelude's UTF-8 text, from LuaPrelude.lua beside this file (embedded in the assembly).</summary>
    public static readonly byte[] Source = ReadEmbedded("Gantry.Lua.LuaPrelude.lua");

    /// <summary>The value library's UTF-8 text, from LuaValues.lua beside this file.</summary>
    public static readonly byte[] Values = ReadEmbedded("Gantry.Lua.LuaValues.lua");

    private static byte[] ReadEmbedded(string resourceName)
    {
        using var stream = typeof(LuaPrelude).Assembly.GetManifestResourceStream(resourceName)
            ?? throw new InvalidOperationException($"The assembly lacks its embedded {resourceName}.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
