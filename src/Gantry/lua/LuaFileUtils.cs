using System.Text;
using Gantry.Formats;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Lua;

/// <summary>
/// The chunk store both Lua states load their scripts from: Lua chunks by module path (lower case,
/// "/" separated, no ".lua" ending), held GZip-compressed and handed out once. A fetched entry is
/// dropped at once, so the store shrinks as the game requires its modules. One store per engine
/// (per process in the desktop program); it outlives the states. Main thread only.
/// </summary>
public sealed class LuaFileUtils
{
    private const string LuaExtension = ".lua";

    /// <summary>True: an entry is removed from the store when it is fetched.</summary>
    public static bool clearBufferAfterFetch = true;

    /// <summary>The entries: module path to the GZip compression of the chunk.</summary>
    public Dictionary<string, byte[]> zipMap { get; } = new(StringComparer.Ordinal);

    /// <summary>True: chunks come from the store, not from loose files.</summary>
    public bool beZip { get; } = true;

    /// <summary>The folders <see cref="FindFile"/> searches, in order.</summary>
    public List<string> searchPaths { get; } = [];

    public static LuaFileUtils Instance => RuntimeScope.Current.GetOrCreateSingleton<LuaFileUtils>();

    /// <summary>Stores the compression of <paramref name="bytes"/> under <paramref name="path"/> as given, replacing an earlier entry.</summary>
    public void AddLuaFileBuffer(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        zipMap[path] = FileUtils.Zip(bytes);
    }

    /// <summary>
    /// Fetches a chunk: the key is the name without its last ".lua" (when that is not at the start),
    /// lower-cased. The entry is decompressed and, since <see cref="clearBufferAfterFetch"/> is set,
    /// dropped; a second fetch of the same name finds nothing. Null when the store has no such key.
    /// </summary>
    public byte[]? ReadFile(string? fileName)
    {
        if (fileName is null) return null;
        var key = KeyOf(fileName);
        if (!zipMap.TryGetValue(key, out var compressed)) return null;
        if (clearBufferAfterFetch) zipMap.Remove(key);
        return FileUtils.Unzip(compressed);
    }

    /// <summary>
    /// Lua text that sets the global <paramref name="varName"/> to the array of the keys still in
    /// the store, one quoted key per line.
    /// </summary>
    public string GetAllFilesInLuaCode(string varName)
    {
        var text = new StringBuilder();
        text.Append(varName).Append(" = {\n");
        foreach (var key in zipMap.Keys.Order(StringComparer.Ordinal)) text.Append(Quote(key)).Append(",\n");
        text.Append("}\n\n");
        return text.ToString();
    }

    /// <summary>
    /// The full path of the file in the first search folder that has it (as named, or with ".lua"
    /// added), or null. Rooted names and names with ".." segments find nothing: scripts name files
    /// relative to the search folders only.
    /// </summary>
    public string? FindFile(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || Path.IsPathRooted(fileName) || StorageRoots.HasParentSegment(fileName)) return null;
        var candidates = fileName.EndsWith(LuaExtension, StringComparison.OrdinalIgnoreCase) ? [fileName] : new[] { fileName, fileName + LuaExtension };
        foreach (var folder in searchPaths)
        {
            foreach (var candidate in candidates)
            {
                var path = Path.Combine(folder, candidate);
                if (File.Exists(path)) return Path.GetFullPath(path);
            }
        }
        return null;
    }

    /// <summary>The store key of a chunk name: its last ".lua" ending (not at the start) removed, lower-cased.</summary>
    public static string KeyOf(string fileName)
    {
        var at = fileName.LastIndexOf(LuaExtension, StringComparison.Ordinal);
        return (at > 0 ? fileName[..at] : fileName).ToLowerInvariant();
    }

    /// <summary>A Lua string literal in single quotes; pack entry names are outside input, so quotes and controls are escaped.</summary>
    private static string Quote(string key)
    {
        var literal = new StringBuilder("'");
        foreach (var c in key)
        {
            if (c is '\'' or '\\') literal.Append('\\').Append(c);
            else if (c < ' ' || c == '\x7f') literal.Append('\\').Append(((int)c).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            else literal.Append(c);
        }
        return literal.Append('\'').ToString();
    }
}
