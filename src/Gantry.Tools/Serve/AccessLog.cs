using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Gantry.Tools.Serve;

/// <summary>
/// One line per request: method, path, the Range header in quotes ("-" when none), the status and
/// the body bytes that went out, such as <c>GET /repo/ab/cdef "bytes=100-" 206 4000</c>. Control
/// characters, spaces, quotes and "%" in the path and Range are written as %XX, so a line always
/// splits into these five fields at its spaces.
/// </summary>
public sealed class AccessLog : IDisposable
{
    public const string NoRange = "-";

    private readonly StreamWriter writer;
    private readonly Lock gate = new();

    public AccessLog(string file)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder) Directory.CreateDirectory(folder);
        writer = new StreamWriter(new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    /// <summary>The lines of a log, also while a server still writes it.</summary>
    public static List<string> ReadLines(string file)
    {
        using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    public static string Line(string method, string path, string? range, int status, long bytes) =>
        string.Create(CultureInfo.InvariantCulture, $"{method} {Escaped(path)} \"{(string.IsNullOrEmpty(range) ? NoRange : Escaped(range))}\" {status} {bytes}");

    // The path comes decoded from the peer: a line break in it would forge lines, and a space or a
    // quote would shift the fields, so these are written as %XX, and so is "%" to keep it unambiguous.
    private static string Escaped(string text) =>
        text.Any(NeedsEscape) ? string.Concat(text.Select(c => NeedsEscape(c) ? $"%{(int)c:X2}" : c.ToString())) : text;

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is ' ' or '"' or '%';

    public async Task Handle(HttpContext context, RequestDelegate next)
    {
        var counter = new CountingStream(context.Response.Body);
        context.Response.Body = counter;
        var range = context.Request.Headers.Range.ToString();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            Write(Line(context.Request.Method, context.Request.Path.Value ?? "", range, context.Response.StatusCode, counter.Written));
        }
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }

    private void Write(string line)
    {
        lock (gate) writer.WriteLine(line);
    }
}
