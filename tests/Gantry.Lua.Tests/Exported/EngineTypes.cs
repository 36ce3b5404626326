// A type of an assembly that cannot carry [LuaExport], exposed from here under a dotted name.
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.Core.EngineObject), Name = "Engine.Object")]
