function OnLuaInit() end
