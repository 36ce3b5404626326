-- Runs first in the game's Lua state. The demo logs everything it does.
GameConfig.CurLogLevel = Debug.LOG_LEVEL_LOG

function OnLuaInit()
    Debug.Log("Demo: OnLuaInit")
end
