using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>Makes the cell for an item (from 0); null when none could be made.</summary>
public delegate IUICell? CreateCellDelegate(int index);

/// <summary>Fills (or empties) the cell of an item (from 0).</summary>
public delegate void UpdateCellDelegate(int index, IUICell? cell);

/// <summary>A yes-or-no test on the cell of an item (from 0): the list's reuse veto, the grid's rebuild test.</summary>
public delegate bool CheckCellDelegate(int index, IUICell? cell);
