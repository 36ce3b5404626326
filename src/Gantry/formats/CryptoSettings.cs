using System.Reflection;
using System.Text;

namespace Gantry.Formats;

/// <summary>
/// Build settings of the encrypted files. The head-config key is shared with the tool that writes
/// those files. A build sets it through the assembly metadata "Gantry.HeadConfigKey"; without it
/// the development key is used. Every client carries the key, so it hides the file from casual
/// reading but keeps no secret and proves no origin.
/// </summary>
public static class CryptoSettings
{
    public const string HeadConfigKeyMetadataName = "Gantry.HeadConfigKey";

    public const string DevelopmentHeadConfigKey = "GantryDevHeadKey";

    private const int HeadConfigKeyLength = 16;

    /// <summary>Sixteen ASCII characters; their bytes are the AES-128 key.</summary>
    public static string HeadConfigKey { get; } = ChooseHeadConfigKey(
        typeof(CryptoSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(attribute => attribute.Key == HeadConfigKeyMetadataName)?.Value);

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
}
