using Gantry.Lua;

namespace Gantry.UI.Widgets.Anim;

/// <summary>A play request kept while the player's object is inactive, replayed when it is enabled.</summary>
public sealed class PlayBuff
{
    public string aniName = "";
    public bool sampleAtStart;
    public bool isStartWith;
    public bool reverse;
    public bool useUnscaledTime;
    public LuaFunction? finishCallback;
    public float loopTime = -1f;
}
