HeadInit = {}
function HeadInit.OnLuaInit() end
function HeadInit.IsHeadDone() return true end
