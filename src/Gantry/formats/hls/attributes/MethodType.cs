/*
 * Holds the key methods as fixed instances; a ValueAttribute of this type reads through
 * ParseFromString, and a null result leaves the attribute absent and unwritten.
 */
namespace Gantry.Formats.Hls.Attributes;

/// <summary>The encryption METHOD of a key.</summary>
public sealed class MethodType : EnumeratedText, ICustomAttribute<MethodType>
{
    private MethodType(string value)
        : base(value)
    {
    }

    public static MethodType None { get; } = new("NONE");

    public static MethodType AES_128 { get; } = new("AES-128");

    public static MethodType SAMPLE_AES { get; } = new("SAMPLE-AES");

    public static MethodType? ParseFromString(string text) => Find(text, None, AES_128, SAMPLE_AES);
}
