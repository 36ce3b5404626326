using Gantry.Util;

namespace Gantry.Tools.Build;

/// <summary>
/// The patch version record the build writes: the JSON of these members (defaults left out) followed
/// by the MD5 trailer. The "version" block of the settings file gives every member except the file
/// list's size and MD5, which the build fills in.
/// </summary>
public sealed class PatchVersionRecord
{
    public bool isValid => true;

    public int lcr { get; set; }

    public int engineRvn { get; set; }

    public int minEngineRvn { get; set; }

    public int luaRvn { get; set; }

    public List<string>? versionUrls { get; set; }

    public List<string>? resUrls { get; set; }

    public string? spMark { get; set; }

    public string? forerunner { get; set; }

    public string? versionPath { get; set; }

    public int obb { get; set; }

    public float downloadLog { get; set; }

    public int patchPhaseSize { get; set; }

    public int patchInfoSize { get; set; }

    public string? patchInfoMD5 { get; set; }

    public float timeStamp { get; set; }

    public bool appPatch { get; set; }

    public string? postfix { get; set; }

    public byte[] DumpWithMD5() => JsonUtils.SerializeWithMD5(this);

    /// <summary>The server's name for the version file: "patch_version_" + platform, then "_" + mark and "." + postfix when set.</summary>
    public string ServerFileName(string platform) =>
        "patch_version_" + platform + (string.IsNullOrEmpty(spMark) ? "" : "_" + spMark) + (string.IsNullOrEmpty(postfix) ? "" : "." + postfix);
}
