using System.Collections;
using Gantry.Lua;

namespace Gantry.Download;

/// <summary>
/// Alternative server URLs in order, with a cursor that retries move round the list and an
/// optional suffix for the URL handed out. Never empty: no URLs give one empty URL.
/// </summary>
[LuaExport]
public sealed class UrlGroup : IEnumerable<string>
{
    private List<string> _urls = [];

    public UrlGroup(List<string>? urls) => Init(urls);

    [LuaHide]
    public UrlGroup(string[]? urls) => Init(urls);

    [LuaReadOnly]
    public string? append { get; private set; }

    [LuaReadOnly]
    public int count { get; private set; }

    [LuaReadOnly]
    public int index { get; private set; }

    [LuaHide]
    public void Init(IEnumerable<string>? urls)
    {
        // A null entry (a record read from JSON) names no server.
        _urls = urls is null ? [] : [.. urls.Where(url => url is not null)];
        if (_urls.Count == 0) _urls.Add("");
        count = _urls.Count;
        index = count > 0 ? 0 : -1;
    }

    /// <summary>The URL under the cursor followed by the suffix; the cursor stays.</summary>
    public string? Get() => index < 0 ? null : _urls[index] + append;

    /// <summary>The URL under the cursor; then the cursor moves on, from the last URL back to the first.</summary>
    public string? Next()
    {
        var url = Get();
        if (count > 0) index = (index + 1) % count;
        return url;
    }

    /// <summary>Tries 0 and 1 take the first URL, try 2 the second, and so on round the list.</summary>
    public string? GetByTryTimes(int tryTimes) => tryTimes == 0 ? Get() : Next();

    public void Concat(string add) => _urls = [.. _urls.Select(url => UrlUtils.Combine(url, add))];

    public void SetUrlAppend(string? suffix) => append = suffix;

    public UrlGroup GetClone() => new(new List<string>(_urls)) { append = append };

    public IEnumerator<string> GetEnumerator() => _urls.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
