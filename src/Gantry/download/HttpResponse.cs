namespace Gantry.Download;

/// <summary>The outcome of one HTTP request, as the callbacks of <see cref="HttpUtils"/> receive it.</summary>
public sealed record HttpResponse(HttpResult Result, long StatusCode, byte[]? Data, string? Error)
{
    public bool IsSuccessful => Result == HttpResult.Success;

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
