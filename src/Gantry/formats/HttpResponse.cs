namespace Gantry.Formats;

/// <summary>The outcome of one HTTP request, as the callbacks of <see cref="HttpUtils"/> receive it.</summary>
public sealed record HttpResponse(HttpResult Result, long StatusCode, byte[]? Data, string? Error)
{
    public bool IsSuccessful => Result == HttpResult.Success;

    /// <summary>The body of a successful request; null for one that failed (connection, HTTP status or data error) or brought no body.</summary>
    public byte[]? SuccessfulData => IsSuccessful ? Data : null;

    public string Text => Data is null ? "" : System.Text.Encoding.UTF8.GetString(Data);
}

/// <summary>Outcome codes of a request.</summary>
public enum HttpResult
{
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
}
