using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.BattleNum;
using Gantry.Lua;

namespace Gantry.UI.Controller;

public sealed partial class UIController
{
    /// <summary>The head-top number component of the object, added when missing; null without an object.</summary>
    [LuaMember]
    public TopNumAux? AddTopNumAux(SceneObject? gameObject) =>
        EngineObject.IsAlive(gameObject) ? UIUtils.ForceGetComponent<TopNumAux>(gameObject!) : null;
}
