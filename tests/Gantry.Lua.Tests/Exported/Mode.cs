/*
 * Names three modes whose values skip from 1 to 5.
 */
namespace Gantry.Lua.Tests.Exported;

[LuaExport]
public enum Mode
{
    Async = 0,
    Sync = 1,
    Later = 5,
}
