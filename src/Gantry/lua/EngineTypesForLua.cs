// Engine values and components that the framework's bound members hand to scripts and that scripts drive.
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.App.Resolution))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.Animation.LegacyAnimation))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.Animation.AnimationState))]
[assembly: Gantry.Lua.LuaExportType(typeof(Gantry.Engine.Animation.Animator))]
