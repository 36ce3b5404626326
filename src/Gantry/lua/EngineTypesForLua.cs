// Engine values the framework's bound members hand to scripts.
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.App.Resolution))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.UI.Image))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.Assets.Sprite))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.Core.EngineObject))]
