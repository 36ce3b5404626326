using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>Limits the following draws to <see cref="Area"/>, already intersected with any enclosing scissor.</summary>
public sealed record PushScissorCommand(PixelRect Area) : DrawCommand;

/// <summary>Returns to the scissor in force before the matching push (none at the outermost level).</summary>
public sealed record PopScissorCommand : DrawCommand;
