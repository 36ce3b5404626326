using Gantry.Engine.Core;

namespace Gantry.Logging;

public static partial class Debug
{
    /// <summary>
    /// One entry queued in the delayed mode. <see cref="time"/> and <see cref="frame"/> are set
    /// together, by the prefixed calls only; <see cref="args"/> by the concatenating calls only.
    /// </summary>
    public record struct LogCache(byte logType)
    {
        public string? message;
        public string? stackTrace;
        public object?[]? args;
        public DateTime? time;
        public int? frame;
        public EngineObject? context;
        public bool condition;

        /// <summary>The prefixed message, else the joined arguments, else the message.</summary>
        public readonly string? DebugText =>
            time is { } at && frame is { } number ? Prefixed(at, number, message)
            : args is not null ? string.Concat(args.Select(arg => arg is null ? "" : TextOf(arg)))
            : message;

        /// <summary>The debug text, followed by the recorded stack when there is one.</summary>
        public readonly string Content =>
            string.IsNullOrEmpty(stackTrace) ? DebugText ?? "" : $"{DebugText}\nStackInfo:\n[Link Target] {stackTrace}";

        /// <summary>Writes the entry to the engine's log at the level of its kind; a passed assertion writes nothing.</summary>
        public readonly void Print()
        {
            switch (logType)
            {
                case LogPrintType:
                    EngineLog.Info(Content, context);
                    break;
                case LogWarningType:
                    EngineLog.Warning(Content, context);
                    break;
                case LogErrorType:
                    EngineLog.Error(Content, context);
                    break;
                case LogAssertType:
                    if (!condition) EngineLog.Error(Content.Length == 0 ? "Assertion failed" : "Assertion failed: " + Content, context);
                    break;
                default:
                    EngineLog.Error("unknow logType " + logType);
                    break;
            }
        }
    }
}
