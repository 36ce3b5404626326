using Gantry.Engine.Core;
using Gantry.Entity;
using Gantry.Lua;

namespace Gantry.UI.Widgets.BattleNum;

/// <summary>The entity controller's head-top number component, which scripts reach as methods of the controller.</summary>
[LuaExport]
public static class EntityTopNumbers
{
    /// <summary>The entity's number component, added when its object has none, and remembered on the controller.</summary>
    public static TopNumAux AddTopNumAux(this EntityController entity)
    {
        var numbers = entity.SceneObject.GetComponent<TopNumAux>() ?? entity.SceneObject.AddComponent<TopNumAux>();
        entity.topNumAux = numbers;
        return numbers;
    }

    /// <summary>The remembered number component; added first when none is remembered or it was removed.</summary>
    public static TopNumAux GetTopNumAux(this EntityController entity) =>
        entity.topNumAux is TopNumAux numbers && EngineObject.IsAlive(numbers) ? numbers : entity.AddTopNumAux();
}
