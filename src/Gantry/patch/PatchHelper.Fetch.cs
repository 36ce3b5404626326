using System.Collections;
using Gantry.Download;
using Gantry.Engine.App;
using Gantry.Engine.Loop;
using Gantry.Lua;
using Gantry.Pools;

namespace Gantry.Patch;

// Fetching the version files from the patch server.
public static partial class PatchHelper
{
    public const int FetchTimeoutSeconds = 5;

    /// <summary>GETs the URL (no query added), then calls back with the body (null when none) and the HTTP status (0 when none).</summary>
    [LuaHide]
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

    /// <summary>
    /// Ends at once when the device reaches a network; otherwise asks (confirm or quit) and looks
    /// again every 3 seconds, calling <paramref name="onResume"/> once the network is back.
    /// </summary>
    public static IEnumerator CheckWifi(Action? onResume)
    {
        if (HasNetwork()) yield break;
        do
        {
            if (PatchCanvas.Instance is { } canvas) yield return canvas.WaitForConfirmOrQuit(PatchText.Get("noNetworkTitle"), PatchText.Get("noNetwork"));
            yield return new WaitSeconds(3);
        }
        while (!HasNetwork());
        onResume?.Invoke();
    }

    private static bool HasNetwork() => Application.RequireCurrent().Device.Reachability != NetworkReachability.NotReachable;
}
