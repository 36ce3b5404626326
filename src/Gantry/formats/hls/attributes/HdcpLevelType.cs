/*
 * Limits the HDCP level to three shared instances, since the constructor is private.
 */
namespace Gantry.Formats.Hls.Attributes;

public sealed class HdcpLevelType : EnumeratedText, ICustomAttribute<HdcpLevelType>
{
    private HdcpLevelType(string value)
        : base(value)
    {
    }

    public static HdcpLevelType NONE { get; } = new("NONE");

    public static HdcpLevelType TYPE_0 { get; } = new("TYPE-0");

    public static HdcpLevelType TYPE_1 { get; } = new("TYPE-1");

    /// <summary>
    /// Matching is case-sensitive: "TYPE-0" returns TYPE_0, "type-0" returns null.
    /// </summary>
    public static HdcpLevelType? ParseFromString(string text) => Find(text, NONE, TYPE_0, TYPE_1);
}
