namespace Gantry.UI.Widgets.Lists;

/// <summary>The script side of a looping list's cell: told when the list clears it and when its index changes.</summary>
public interface ILoopCell
{
    void DoLoopClear();

    void DoChangeLoopIndex(int newIndex);
}
