// Engine values the framework's bound members hand to scripts.
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.App.Resolution))]
