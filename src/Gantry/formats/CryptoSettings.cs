using System.Reflection;
using System.Text;

namespace Gantry.Formats;

/// <summary>
/// Build settings of the encrypted files. The head-config key is shared with the tool that writes
/// those files. A build sets it through the assembly metadata "Gantry.HeadConfigKey"; without it
/// the development key is used. Every client carries the key, so it hides the file from casual
/// reading but keeps no secret and proves no origin.
/// The outside data service's shared value, signed into each open-data identifier, comes the same
/// way ("Gantry.OpenDataKey"); it too is in every client, so the signature proves nothing either.
/// </summary>
public static class CryptoSettings
{
    public const string HeadConfigKeyMetadataName = "Gantry.HeadConfigKey";

    public const string DevelopmentHeadConfigKey = "GantryDevHeadKey";

    private const int HeadConfigKeyLength = 16;

    /// <summary>Sixteen ASCII characters; their bytes are the AES-128 key.</summary>
    public static string HeadConfigKey { get; } = ChooseHeadConfigKey(BuildSetting(HeadConfigKeyMetadataName));

    public const string OpenDataKeyMetadataName = "Gantry.OpenDataKey";

    // Three 22-character pieces, the form the service hands out.
    public const string DevelopmentOpenDataKey = "0123456789abcdef012345" + "6789abcdef0123456789ab" + "cdef0123456789abcdef01";

    private const int OpenDataKeyLength = 66;

    /// <summary>Sixty-six lower-case hexadecimal characters.</summary>
    public static string OpenDataKey { get; } = ChooseOpenDataKey(BuildSetting(OpenDataKeyMetadataName));

    public static byte[] HeadConfigKeyBytes => Encoding.ASCII.GetBytes(HeadConfigKey);

    internal static string ChooseHeadConfigKey(string? configured)
    {
        var key = string.IsNullOrEmpty(configured) ? DevelopmentHeadConfigKey : configured;
        if (key.Length != HeadConfigKeyLength || !Ascii.IsValid(key))
        {
            throw new InvalidOperationException(
                $"The build setting {HeadConfigKeyMetadataName} must be {HeadConfigKeyLength} ASCII characters; it has {key.Length} characters");
        }

        return key;
    }

    internal static string ChooseOpenDataKey(string? configured)
    {
        var key = string.IsNullOrEmpty(configured) ? DevelopmentOpenDataKey : configured;
        if (key.Length != OpenDataKeyLength || !key.All(char.IsAsciiHexDigitLower))
        {
            throw new InvalidOperationException(
                $"The build setting {OpenDataKeyMetadataName} must be {OpenDataKeyLength} lower-case hexadecimal characters; it has {key.Length} characters");
        }

        return key;
    }

    private static string? BuildSetting(string name) =>
        typeof(CryptoSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(attribute => attribute.Key == name)?.Value;
}
