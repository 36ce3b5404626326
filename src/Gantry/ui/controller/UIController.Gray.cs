using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Lua;

namespace Gantry.UI.Controller;

public sealed partial class UIController
{
    /// <summary>Grays the graphic out (true) or brings its colours back.</summary>
    [LuaMember]
    public void SetImageGray(Graphic? graphic, bool toGray) => UIUtils.SetImageGray(graphic, toGray);

    /// <summary>Grays out, or brings back, every image, raw image and label below the object, inactive ones included.</summary>
    [LuaMember]
    public void SetObjectGray(SceneObject? gameObject, bool toGray)
    {
        if (gameObject is not null && Engine.Core.EngineObject.IsAlive(gameObject)) UIUtils.SetGraphicsGray(gameObject, toGray);
    }
}
