using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Gantry.Tools.Serve;

/// <summary>
/// Only ranges in bytes are answered in part: a Range of any other unit is dropped, since HTTP has a
/// server ignore a range unit it does not know and answer with the whole file.
/// </summary>
internal static class ByteRanges
{
    private const string BytesUnit = "bytes=";

    public static Task Handle(HttpContext context, RequestDelegate next)
    {
        var range = context.Request.Headers.Range.ToString();
        if (range.Length > 0 && !range.StartsWith(BytesUnit, StringComparison.OrdinalIgnoreCase)) Drop(context.Request);
        return next(context);
    }

    /// <summary>Makes the request one for the whole file.</summary>
    public static void Drop(HttpRequest request)
    {
        request.Headers.Remove(HeaderNames.Range);
        request.Headers.Remove(HeaderNames.IfRange);
    }
}
