using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.UI.Services;

/// <summary>A UI the window manager made for a list cell, as the list adapters see it.</summary>
public interface IUICell
{
    int ID { get; }

    SceneObject? gameObject { get; }

    LuaTable? LuaObj { get; }

    /// <summary>The name flag of the cell's controller, or null.</summary>
    string? NameFlag { get; }
}

/// <summary>The window manager's cells by id, handed in while a window manager lives.</summary>
public interface IUICellHost
{
    IUICell? GetCell(int id);

    void DestroyCell(int id);
}
