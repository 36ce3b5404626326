using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>Clears the pixels of <see cref="Area"/>: to <see cref="Color"/> when it is set, and depth always.</summary>
public sealed record ClearCommand(PixelRect Area, Color? Color) : DrawCommand;
