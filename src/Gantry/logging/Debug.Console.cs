using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.DrawWork;

namespace Gantry.Logging;

public static partial class Debug
{
    /// <summary>The on-screen console of the last log lines; it opens only in a development build.</summary>
    public static bool developerConsoleVisible
    {
        get => DeveloperConsole.Current.Visible;
        set => DeveloperConsole.Current.Visible = value && isDebugBuild;
    }

    public static void ClearDeveloperConsole() => DeveloperConsole.Current.Clear();

    /// <summary>A world-space line drawn by the cameras for <paramref name="duration"/> seconds of game time, or for this frame.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color? color = null, float duration = 0f, bool depthTest = true) =>
        DebugLines.Current.Add(start, end, color ?? Color.White, duration, depthTest);

    /// <summary>A line from <paramref name="start"/> along <paramref name="dir"/>, for its full length.</summary>
    public static void DrawRay(Vector3 start, Vector3 dir, Color? color = null, float duration = 0f, bool depthTest = true) =>
        DrawLine(start, start + dir, color, duration, depthTest);
}
