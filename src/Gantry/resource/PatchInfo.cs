using System.Collections;
using System.Globalization;
using System.Text;
using Gantry.Engine.Core;

namespace Gantry.Resource;

/// <summary>
/// A patch file list: "path|md5|size|" for every file of a resource version, in list order.
/// Each entry stands on its own: an entry with an empty field or an unsafe path is dropped with an
/// error line and the entries after it still read correctly. A size that is not a number makes
/// the list invalid and ends the reading.
/// </summary>
public sealed class PatchInfo : IEnumerable<string>
{
    private const char Separator = '|';
    private const int ReservedCharsPerFile = 120;

    public PatchInfo(string? text = null) => ParseText(text);

    /// <summary>The text the list was parsed from, kept so it can be saved exactly as received.</summary>
    public string? text { get; private set; }

    public bool isValid { get; private set; }

    public Dictionary<string, PatchInfoItem> infoDict { get; } = new(StringComparer.Ordinal);

    /// <summary>The paths in list order; a path listed twice is here twice.</summary>
    public List<string> fileList { get; private set; } = [];

    public int Count => fileList.Count;

    public IEnumerable<string> Keys => infoDict.Keys;

    /// <summary>The list in the UTF-8 bytes, or null when it is not valid.</summary>
    public static PatchInfo? Parse(byte[]? bytes)
    {
        var list = new PatchInfo(bytes is null ? null : Encoding.UTF8.GetString(bytes));
        return list.isValid ? list : null;
    }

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

    private void ParseText(string? source)
    {
        infoDict.Clear();
        fileList.Clear();
        isValid = true;
        text = source;
        if (string.IsNullOrEmpty(source))
        {
            return;
        }

        var pieces = source.Split(Separator);

        // Every field is followed by a separator, so a whole list ends with one empty piece.
        var fieldCount = pieces[^1].Length == 0 ? pieces.Length - 1 : pieces.Length;
        for (var start = 0; start + 3 <= fieldCount && isValid; start += 3)
        {
            ReadEntry(pieces[start], pieces[start + 1], pieces[start + 2]);
        }
    }

    private void ReadEntry(string file, string md5, string sizeText)
    {
        if (file.Length == 0 || md5.Length == 0 || sizeText.Length == 0)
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

        if (ResPath.RefusalReason(file) is { } reason)
        {
            EngineLog.Error($"Patch file list: path \"{file}\" is refused because {reason}");
            return;
        }

        AddItem(file, new PatchInfoItem(md5, size));
    }
}
