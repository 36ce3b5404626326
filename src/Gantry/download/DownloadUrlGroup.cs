namespace Gantry.Download;

/// <summary>
/// The download base URLs, with success and failure counts per URL. After every
/// <see cref="switchUrlFailCount"/>-th failure over all URLs the one with the fewest failures
/// becomes the default that new downloads start from. Items of several workers share a group, so
/// every member takes its lock.
/// </summary>
public sealed class DownloadUrlGroup
{
    public const int kSwitchUrlFailCountDefault = 20;

    private readonly Lock gate = new();
    private readonly string[] _urls;
    private readonly int[] _failCountList;
    private readonly int[] _succCountList;
    private int _failCountTotal;
    private int _succCountTotal;
    private int _defaultIndex;
    private string? _defaultUrl;

    public DownloadUrlGroup(IEnumerable<string> urls)
    {
        _urls = [.. urls];
        _failCountList = new int[_urls.Length];
        _succCountList = new int[_urls.Length];
        RefreshDefaultUrl();
    }

    public int switchUrlFailCount
    {
        get;
        set => field = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "must be positive");
    } = kSwitchUrlFailCountDefault;

    public string? GetDefaultUrl(out int index)
    {
        lock (gate)
        {
            index = _defaultIndex;
            return _defaultUrl;
        }
    }

    /// <summary>Moves <paramref name="index"/> to the next URL, from the last back to the first, and returns it.</summary>
    public string? ShiftUrl(ref int index)
    {
        if (_urls.Length == 0) return null;
        index = (index + 1) % _urls.Length;
        if (index < 0) index += _urls.Length;
        return _urls[index];
    }

    public void OnUrlFinish(int index, bool succ)
    {
        if (index < 0 || index >= _urls.Length) return;
        lock (gate)
        {
            if (succ)
            {
                _succCountList[index]++;
                _succCountTotal++;
            }
            else
            {
                _failCountList[index]++;
                _failCountTotal++;
            }
            if (_failCountTotal % switchUrlFailCount == 0) RefreshDefaultUrl();
        }
    }

    public void OnUrlFinish(string url, bool succ)
    {
        var index = Array.FindIndex(_urls, baseUrl => url.StartsWith(baseUrl, StringComparison.Ordinal));
        if (index >= 0) OnUrlFinish(index, succ);
    }

    public void RefreshDefaultUrl()
    {
        if (_urls.Length == 0) return;
        lock (gate)
        {
            var best = 0;
            for (var i = 1; i < _urls.Length; i++)
            {
                if (_failCountList[i] < _failCountList[best]) best = i;
            }
            _defaultIndex = best;
            _defaultUrl = _urls[best];
        }
    }

    public override string? ToString() => null;
}
