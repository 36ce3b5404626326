using Gantry.Engine.Core;

namespace Gantry.Sdk;

/// <summary>
/// The questions start-up puts to the player, logged as "ASKER: title | message" so that a run
/// without a window still says what it asked; the last one names why a start that ends unanswered
/// stopped.
/// </summary>
public static class AskedQuestions
{
    /// <summary>The line of the last question asked in this process, or null.</summary>
    public static string? Last { get; private set; }

    public static void Log(string asker, string? title, string? message)
    {
        Last = $"{asker}: {title} | {message}";
        EngineLog.Warning(Last);
    }
}
