// Engine values the framework's bound members hand to scripts.
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.App.Resolution))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.UI.TextGraphic))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.UI.TextMesh.TextMeshText))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.UI.TextMesh.TextMeshInfo))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.UI.TextMesh.TextMeshLinkInfo))]
