namespace Gantry.Engine.App;

/// <summary>The monitors of the machine, main one first, and which of them shows the window.</summary>
public interface IDisplayLayout
{
    IReadOnlyList<Display> Displays { get; }

    /// <summary>The position in <see cref="Displays"/> of the monitor showing the window; -1 when none does.</summary>
    int WindowDisplayIndex { get; }
}
