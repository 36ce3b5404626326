using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Messages;

/// <summary>The root of a stack of pop-up messages: it only holds the stack's direction and cell metrics, which Lua reads to place the cells.</summary>
[StoredType("MsgMovePool")]
[LuaExport]
public sealed class MsgMovePool : LuaController
{
#pragma warning disable CS8981 // the scripts know the direction type by this name
    public enum direct
#pragma warning restore CS8981
    {
        向上 = 0,
        向下 = 1,
    }

    [LuaHide]
    public MsgMovePool()
    {
    }

    [Stored]
    [LuaHide]
    public direct msgDir { get; set; } = direct.向上;

    [Stored]
    public int cellHeight { get; set; } = 30;

    /// <summary>The gap between cells.</summary>
    [Stored]
    public int space { get; set; }

    public int GetMsgDir() => (int)msgDir;
}
