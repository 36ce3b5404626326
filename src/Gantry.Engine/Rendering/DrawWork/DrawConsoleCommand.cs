using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>Draws log lines over the top-left of the screen, oldest first, in the backend's own font.</summary>
public sealed record DrawConsoleCommand(IReadOnlyList<LogEntry> Lines) : DrawCommand;
