using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Gantry.Logging;

/// <summary>The stack text recorded with a queued log entry: the frames above the <see cref="Debug"/> call.</summary>
internal static class CallerStack
{
    /// <summary>
    /// Up to <paramref name="limit"/> frames, starting at the caller of the <see cref="Debug"/>
    /// operation, each "at Type.Method(Type name, ...) (at file:line)" and "\r\n"; the walk stops at
    /// the first frame without a source file. Empty when that is the first frame.
    /// </summary>
    public static string Describe(int limit)
    {
        var frames = new StackTrace(fNeedFileInfo: true).GetFrames()
            .SkipWhile(frame => IsLoggingFrame(frame.GetMethod()))
            .Take(Math.Max(limit, 0));
        var text = new StringBuilder();
        foreach (var frame in frames)
        {
            var file = frame.GetFileName();
            var method = frame.GetMethod();
            if (string.IsNullOrEmpty(file) || method is null) break;
            var parameters = string.Join(", ", method.GetParameters().Select(p => $"{p.ParameterType.FullName} {p.Name}"));
            text.Append($"at {method.DeclaringType?.FullName}.{method.Name}({parameters}) (at {file}:{frame.GetFileLineNumber()})\r\n");
        }
        return text.ToString();
    }

    private static bool IsLoggingFrame(MethodBase? method)
    {
        for (var type = method?.DeclaringType; type is not null; type = type.DeclaringType)
        {
            if (type == typeof(Debug) || type == typeof(CallerStack)) return true;
        }
        return false;
    }
}
