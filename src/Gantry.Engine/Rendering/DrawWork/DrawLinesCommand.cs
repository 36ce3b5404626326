namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>Draws world-space lines through the pass's camera, over what the camera drew.</summary>
public sealed record DrawLinesCommand(IReadOnlyList<DebugLine> Lines) : DrawCommand;
