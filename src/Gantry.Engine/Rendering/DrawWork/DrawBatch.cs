namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// Work that draws together, such as one canvas. A camera draws its batches by ascending
/// <see cref="SortOrder"/>, farther ones first among equals, then in the order they were collected.
/// </summary>
public sealed record DrawBatch(int SortOrder, float Distance, IReadOnlyList<DrawCommand> Commands);
