GameEntry = {}
function GameEntry.OnGameStart(luaCode) end
