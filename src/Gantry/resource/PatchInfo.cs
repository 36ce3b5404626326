using System.Collections;
using System.Globalization;
using System.Text;
using Gantry.Formats;
using Gantry.Engine.Core;

namespace Gantry.Resource;

/// <summary>
/// A patch file list: "path|md5|size|" for every file of a resource version, in list order.
/// Each entry stands on its own: an entry with an empty field or an unsafe path is dropped with an
/// error line and the entries after it still read correctly; so is one whose MD5 is not 32 lower-case
/// hex digits, as no file could ever match it, and one with a negative size, as a listed file always
/// has a length to check its download against. A size that is not a number makes the list invalid
/// and ends the reading.
/// </summary>
public sealed class PatchInfo : IEnumerable<string>
{
    private const char Separator = '|';
    private const int FieldsPerEntry = 3;
    private const int ReservedCharsPerFile = 120;
    private const int StepWindow = 4;

    /// <summary>Reads the list text; paths that <paramref name="sharedPaths"/> lists are taken from it rather than copied.</summary>
    public PatchInfo(string? text = null, PatchInfo? sharedPaths = null) => ParseText(text, sharedPaths);

    /// <summary>The text the list was parsed from, kept so it can be saved exactly as received.</summary>
    public string? text { get; private set; }

    public bool isValid { get; private set; }

    public Dictionary<string, PatchInfoItem> infoDict { get; } = new(StringComparer.Ordinal);

    /// <summary>The paths in list order; a path listed twice is here twice.</summary>
    public List<string> fileList { get; private set; } = [];

    public int Count => fileList.Count;

    public IEnumerable<string> Keys => infoDict.Keys;

    /// <summary>The list in the UTF-8 bytes, or null when it is not valid.</summary>
    public static PatchInfo? Parse(byte[]? bytes, PatchInfo? sharedPaths = null)
    {
        var list = new PatchInfo(bytes is null ? null : Encoding.UTF8.GetString(bytes), sharedPaths);
        return list.isValid ? list : null;
    }

    /// <summary>The list a finished HTTP request brought; null when the request failed, had no body or the list is not valid.</summary>
    public static PatchInfo? GetFromRequest(HttpResponse? request) =>
        request?.SuccessfulData is { } bytes ? Parse(bytes) : null;

    public PatchInfoItem? GetItem(string file) => infoDict.GetValueOrDefault(file);

    public bool Contains(string file) => infoDict.ContainsKey(file);

    /// <summary>Sets the item and appends the path to the list, also when it was listed already.</summary>
    public void AddItem(string file, PatchInfoItem item)
    {
        infoDict[file] = item;
        fileList.Add(file);
    }

    public IEnumerator<string> GetEnumerator() => fileList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Puts the listed paths of <paramref name="orderedList"/> first, in the order given (a path
    /// given twice is taken twice), then every other path in its old order.
    /// </summary>
    public void GetFilesInOrder(IEnumerable<string>? orderedList)
    {
        if (orderedList is null)
        {
            return;
        }

        var front = orderedList.Where(infoDict.ContainsKey).ToList();
        var taken = front.ToHashSet(StringComparer.Ordinal);
        fileList = [.. front, .. fileList.Where(file => !taken.Contains(file))];
    }

    /// <summary>Makes <paramref name="newFileList"/> the list and forgets the items of paths it leaves out.</summary>
    public void SetFileList(List<string> newFileList)
    {
        ArgumentNullException.ThrowIfNull(newFileList);
        var missing = newFileList.FirstOrDefault(file => !infoDict.ContainsKey(file));
        if (missing is not null)
        {
            throw new ArgumentException($"\"{missing}\" is not in the patch file list", nameof(newFileList));
        }

        var kept = newFileList.ToHashSet(StringComparer.Ordinal);
        foreach (var file in fileList.Where(file => !kept.Contains(file)))
        {
            infoDict.Remove(file);
        }

        fileList = newFileList;
    }

    public long GetSizeTotal() => infoDict.Values.Sum(item => item.size);

    public string DumpText()
    {
        var builder = new StringBuilder(fileList.Count * ReservedCharsPerFile);
        foreach (var file in fileList)
        {
            var item = infoDict[file];
            builder.Append(CultureInfo.InvariantCulture, $"{file}{Separator}{item.md5}{Separator}{item.size}{Separator}");
        }

        return builder.ToString();
    }

    public byte[] Dump() => Encoding.UTF8.GetBytes(DumpText());

    public void ClearText() => text = null;

    private void ParseText(string? source, PatchInfo? sharedPaths)
    {
        infoDict.Clear();
        fileList.Clear();
        isValid = true;
        text = source;
        if (string.IsNullOrEmpty(source))
        {
            return;
        }

        var entryCount = source.AsSpan().Count(Separator) / FieldsPerEntry;
        infoDict.EnsureCapacity(entryCount);
        fileList.Capacity = entryCount;
        var shared = new SharedPaths(sharedPaths);

        // Every field is followed by a separator; the reading ends with the text, and a last entry short of fields is ignored.
        var rest = source.AsSpan();
        while (isValid && TakeField(ref rest, out var file) && TakeField(ref rest, out var md5) && TakeField(ref rest, out var size))
        {
            ReadEntry(ref shared, file, md5, size);
        }
    }

    /// <summary>
    /// Finds a path of the other list to share. Two lists of one game list their files mostly in
    /// the same order, so the path at the same place in the other list is tried first: walking
    /// both lists in step reads memory in order, where a hash lookup in a list of a million paths
    /// misses the processor's caches on almost every entry.
    /// </summary>
    private struct SharedPaths(PatchInfo? other)
    {
        private readonly List<string>? list = other?.fileList;
        private readonly Dictionary<string, PatchInfoItem>.AlternateLookup<ReadOnlySpan<char>> lookup =
            other is null ? default : other.infoDict.GetAlternateLookup<ReadOnlySpan<char>>();
        private int next;

        public string? Find(ReadOnlySpan<char> file)
        {
            if (list is null) return null;
            // A few places ahead too, so a path missing from this list does not put the two out of step.
            for (var at = next; at < Math.Min(next + StepWindow, list.Count); at++)
            {
                if (!file.SequenceEqual(list[at])) continue;
                next = at + 1;
                return list[at];
            }

            return lookup.TryGetValue(file, out var known, out _) ? known : null;
        }
    }

    private static bool TakeField(ref ReadOnlySpan<char> rest, out ReadOnlySpan<char> field)
    {
        field = rest;
        if (rest.IsEmpty)
        {
            return false;
        }

        var end = rest.IndexOf(Separator);
        if (end < 0)
        {
            rest = [];
            return true;
        }

        field = rest[..end];
        rest = rest[(end + 1)..];
        return true;
    }

    private void ReadEntry(ref SharedPaths shared, ReadOnlySpan<char> file, ReadOnlySpan<char> md5, ReadOnlySpan<char> sizeText)
    {
        if (file.IsEmpty || md5.IsEmpty || sizeText.IsEmpty)
        {
            EngineLog.Error($"Patch file list: entry \"{file}|{md5}|{sizeText}|\" has an empty field and is skipped");
            return;
        }

        if (!long.TryParse(sizeText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var size))
        {
            EngineLog.Error($"Patch file list: size \"{sizeText}\" of \"{file}\" is not a number; the list is invalid");
            isValid = false;
            return;
        }

        if (size < 0)
        {
            EngineLog.Error($"Patch file list: size {size} of \"{file}\" is negative; the entry is skipped");
            return;
        }

        if (!MD5Digest.TryParse(md5, out var digest))
        {
            EngineLog.Error($"Patch file list: MD5 \"{md5}\" of \"{file}\" is not 32 lower-case hex digits; the entry is skipped");
            return;
        }

        // A path the other list holds already is taken from it, so both lists share one string.
        var path = shared.Find(file) ?? new string(file);
        if (ResPath.RefusalReason(path) is { } reason)
        {
            EngineLog.Error($"Patch file list: path \"{path}\" is refused because {reason}");
            return;
        }

        AddItem(path, new PatchInfoItem(digest, size));
    }
}
