namespace Gantry.Sdk.Ralix;

/// <summary>
/// The base of every reply record: the native side's result code (0 for success, -321 for a
/// time-out, -9999 for a disabled target, -322 for a reply that did not read) and its messages.
/// </summary>
public class CallbackResult : IUnreadableReply
{
    public const int ERROR_CODE_TIMEOUT = -321;
    public const int ERROR_CODE_UNREADABLE = -322;

    public int code;
    public string? message;
    public int extraErrorCode;
    public string? extraErrorMessage;
    public string? additionalInfo;

    public CallbackResult()
    {
    }

    public CallbackResult(int code, string? message, int extraErrorCode, string? extraErrorMessage)
        : this(code, message, extraErrorCode, extraErrorMessage, "")
    {
    }

    public CallbackResult(int code, string? message, int extraErrorCode, string? extraErrorMessage, string? additionalInfo)
    {
        this.code = code;
        this.message = message;
        this.extraErrorCode = extraErrorCode;
        this.extraErrorMessage = extraErrorMessage;
        this.additionalInfo = additionalInfo;
    }

    public bool IsSuccess => code == 0;

    public override string ToString() =>
        $"TuvoError[ code = {code}, message = {message}, extraErrorCode = {extraErrorCode}, extraErrorMessage = {extraErrorMessage}, addtionalInfo = {additionalInfo}]";

    void IUnreadableReply.MarkUnreadable(string reason)
    {
        code = ERROR_CODE_UNREADABLE;
        message = reason;
    }
}
