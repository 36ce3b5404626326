-- The game's entry: start-up calls OnGameStart once the game's Lua state is ready.
local MainWindow = require("demo.mainwindow")

GameEntry = {}

function GameEntry.OnGameStart(luaCode)
    Debug.Log("Demo: GameEntry.OnGameStart luaCode=" .. tostring(luaCode))
    PatchCanvas.Instance:Close()
    MainWindow.Open()
end

function GameEntry.OnGameStop()
    Debug.Log("Demo: GameEntry.OnGameStop")
end

function GameEntry.OnFocusGained()
    Debug.Log("Demo: GameEntry.OnFocusGained")
end

function GameEntry.OnFocusLost()
    Debug.Log("Demo: GameEntry.OnFocusLost")
end
