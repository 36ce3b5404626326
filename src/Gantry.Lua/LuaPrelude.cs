namespace Gantry.Lua;

/// <summary>
/// The Lua-side half of the binding layer, run once per state. C# callbacks never raise Lua errors: on
/// failure they return the error marker and a message, and the prelude's wrappers raise the error after
/// the managed frame has returned.
/// </summary>
internal static class LuaPrelude
{
    public const string ChunkName = "=[gantry]";

    private const string ResourceName = "Gantry.Lua.LuaPrelude.lua";

    /// <summary>The prelude's UTF-8 text, from LuaPrelude.lua beside this file (embedded in the assembly).</summary>
    public static readonly byte[] Source = ReadEmbedded();

    private static byte[] ReadEmbedded()
    {
        using var stream = typeof(LuaPrelude).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The assembly lacks its embedded {ResourceName}.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
