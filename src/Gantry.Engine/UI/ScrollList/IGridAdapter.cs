namespace Gantry.Engine.UI.ScrollList;

/// <summary>A grid whatever its holder types, for helpers that read its setup (the padding of its groups, say).</summary>
public interface IGridAdapter : IScrollListAdapter
{
    GridParams GridParameters { get; }
}
