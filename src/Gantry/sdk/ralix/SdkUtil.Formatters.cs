using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Gantry.Sdk.Ralix;

/// <summary>Crash-text formatters: a name, a reason and a stack text, as the SDK's exception report takes them.</summary>
public static partial class SdkUtil
{
    private static readonly Regex ConditionPattern = new(@"^(?<errorType>\S+):\s*(?<errorMessage>.*)", RegexOptions.Singleline);
    private static readonly Regex UnhandledPattern = new(@"^Unhandled\s+Exception:\s*(?<exceptionName>\S+):\s*(?<exceptionDetail>.*)", RegexOptions.Singleline);

    /// <summary>
    /// One line per frame, each ending in a line feed: blank lines and collection or constructor
    /// frames dropped, colons of the method part turned into dots, and a file reference cut to
    /// start at its "/assets/" folder. "Empty" for no text.
    /// </summary>
    public static string StacktraceFormat(string? stackTrace)
    {
        if (string.IsNullOrEmpty(stackTrace)) return "Empty";
        var formatted = new StringBuilder(stackTrace.Length);
        foreach (var piece in stackTrace.Split('\n'))
        {
            if (string.IsNullOrWhiteSpace(piece)) continue;
            var line = piece.Trim();
            if (line.StartsWith("System.Collections.Generic.", StringComparison.Ordinal) || line.StartsWith("ShimEnumerator", StringComparison.Ordinal)
                || line.Contains("..ctor", StringComparison.Ordinal)) continue;
            var lower = line.ToLowerInvariant();
            var atPos = lower.IndexOf("(at", StringComparison.Ordinal);
            var assetsPos = lower.IndexOf("/assets/", StringComparison.Ordinal);
            if (atPos <= 0 || assetsPos <= 0) formatted.Append(line.Replace(':', '.'));
            else formatted.Append(line[..atPos].Replace(':', '.')).Append("(at ").Append(line[assetsPos..]);
            formatted.Append('\n');
        }

        return formatted.ToString();
    }

    /// <summary>Splits an engine log condition "Type: message"; without "Exception" in it the name is "Gantry0".</summary>
    public static void ExceptionReportFormat(string condition, string? stackTrace, out string name, out string reason, out string stack)
    {
        name = "";
        reason = condition;
        if (condition.Contains("Exception", StringComparison.Ordinal) && ConditionPattern.Match(condition) is { Success: true } match)
        {
            name = match.Groups["errorType"].Value.Trim();
            reason = match.Groups["errorMessage"].Value.Trim();
        }

        if (name.Length == 0) name = "Gantry0";
        stack = StacktraceFormat(stackTrace);
    }

    /// <summary>
    /// Splits an unhandled-exception text "Unhandled Exception: Type: message at frame at frame…";
    /// the frames in the message, or a Lua traceback, join the given trace. Otherwise "Gantry4".
    /// </summary>
    public static void ErrorReportFormat(string condition, string? stackTrace, out string name, out string reason, out string stack)
    {
        name = "";
        reason = condition;
        if (condition.StartsWith("Unhandled Exception:", StringComparison.Ordinal) && UnhandledPattern.Match(condition) is { Success: true } match)
        {
            var typeName = match.Groups["exceptionName"].Value.Trim();
            var detail = match.Groups["exceptionDetail"].Value.Trim();
            var dot = typeName.LastIndexOf('.');
            if (dot >= 1) typeName = typeName[(dot + 1)..];
            name = typeName;
            var at = detail.IndexOf(" at ", StringComparison.Ordinal);
            if (at <= 0) reason = detail;
            else
            {
                reason = detail[..at];
                var frames = detail[(at + 3)..].Replace(" at ", "\n").Replace("in <filename unknown>:0", "").Replace("[0x00000]", "");
                stackTrace = $"{stackTrace}\n{frames.Trim()}";
            }

            var traceback = detail.IndexOf("stack traceback:", StringComparison.Ordinal);
            if (name == "LuaScriptException" && detail.Contains(".lua", StringComparison.Ordinal) && traceback > 0)
            {
                reason = detail[..traceback];
                stackTrace = $"{stackTrace}\n{detail[(traceback + "stack traceback:".Length)..].Replace(" [", " \n[").Trim()}";
            }
        }

        if (name.Length == 0) name = "Gantry4";
        stack = StacktraceFormat(stackTrace);
    }

    /// <summary>Formats the exception of an unhandled-exception notification; all three stay absent for anything else.</summary>
    public static void SystemExceptionFormat(UnhandledExceptionEventArgs? args, out string? name, out string? reason, out string? stack)
    {
        name = reason = stack = null;
        if (args?.ExceptionObject is not Exception exception) return;
        name = exception.GetType().Name;
        reason = exception.Message;
        var frames = new StringBuilder();
        foreach (var frame in new StackTrace(exception, fNeedFileInfo: true).GetFrames()) AppendFrame(frames, frame);
        stack = StacktraceFormat(frames.ToString());
    }

    private static void AppendFrame(StringBuilder frames, StackFrame frame)
    {
        var method = frame.GetMethod();
        frames.Append(method?.DeclaringType?.Name).Append('.').Append(method?.Name);
        var parameters = method?.GetParameters() ?? [];
        frames.Append(parameters.Length == 0
            ? " () "
            : " (" + string.Join(", ", parameters.Select(parameter => $"{parameter.ParameterType.Name} {parameter.Name}")) + ") ");
        if (frame.GetFileName() is { } file && !file.Equals("unknown", StringComparison.OrdinalIgnoreCase))
        {
            var path = file.Replace('\\', '/');
            var lower = path.ToLowerInvariant();
            var assets = lower.IndexOf("/assets/", StringComparison.Ordinal);
            if (assets < 0) assets = lower.IndexOf("assets/", StringComparison.Ordinal);
            if (assets > 0) path = path[assets..];
            frames.Append("(at ").Append(path).Append(':').Append(frame.GetFileLineNumber()).Append(')');
        }

        frames.Append('\n');
    }
}
