using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>The clip element: the named clip an item's clip player plays for each animation type.</summary>
[StoredType("PlayAniParam")]
[LuaExport]
public sealed class PlayAniParam : AniParamBase
{
    public PlayAniParam()
    {
        enabled = true;
        duration = 0.3f;
    }

    [Stored]
    public string aniIn = "AutoIn";

    [Stored]
    public string aniOut = "AutoOut";

    [Stored]
    public string aniScroll = "AutoScroll";

    /// <summary>"|"-separated child paths below the item; the first that exists holds the player. Empty: the item itself.</summary>
    [Stored]
    public string child = "";
}
