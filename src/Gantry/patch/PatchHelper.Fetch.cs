using System.Collections;
using Gantry.Download;
using Gantry.Engine.Loop;
using Gantry.Util;

namespace Gantry.Patch;

// Fetching the version files from the patch server.
public static partial class PatchHelper
{
    public const int FetchTimeoutSeconds = 5;

    /// <summary>GETs the URL (no query added), then calls back with the body (null when none) and the HTTP status (0 when none).</summary>
    public static IEnumerator GetBytes(string url, Action<byte[]?, long>? callback)
    {
        HttpResponse? answer = null;
        HttpUtils.Get(url, response => answer = response, FetchTimeoutSeconds);
        yield return new WaitUntil(() => answer is not null);
        callback?.Invoke(answer!.Data, answer.StatusCode);
    }

    /// <summary>The head config at the URL, or null when there is no answer or it is not a valid head config.</summary>
    public static IEnumerator GetHeadConfig(string url, CoRef<HeadConfig> refPI) =>
        GetBytes(url, (body, _) => refPI.Value = HeadConfig.Parse(body));

    /// <summary>The patch version at the URL (null when absent or damaged) and the HTTP status.</summary>
    public static IEnumerator GetPatchVersion(string url, CoRef<PatchVersion, long> refOut) =>
        GetBytes(url, (body, status) =>
        {
            refOut.Item1 = PatchVersion.ParseWithMD5(body);
            refOut.Item2 = status;
        });
}
