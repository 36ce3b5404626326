using Gantry.Engine.Core;
namespace Gantry.Engine.Rendering;

/// <summary>Clears the pixels of <see cref="Area"/>: to <see cref="Color"/> when it is set, and depth always.</summary>
public sealed record ClearCommand(PixelRect Area, Color? Color) : DrawCommand;
