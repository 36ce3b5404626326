using Gantry.Engine.Core;
using Gantry.Runtime;

namespace Gantry.Sdk;

/// <summary>
/// The questions start-up puts to the player, logged as "ASKER: title | message" so that a run
/// without a window still says what it asked; the last one names why a start that ends unanswered
/// stopped.
/// </summary>
public static class AskedQuestions
{
    private static readonly EngineSlot<string?> LastAsked = new(() => null);

    /// <summary>The line of the last question this engine asked, or null.</summary>
    public static string? Last => LastAsked.Value;

    public static void Log(string asker, string? title, string? message)
    {
        var line = $"{asker}: {title} | {message}";
        LastAsked.Value = line;
        EngineLog.Warning(line);
    }
}
