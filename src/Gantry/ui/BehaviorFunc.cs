using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.UI;

/// <summary>A component paired with the Lua function that handles it.</summary>
public readonly record struct BehaviorFunc(Behaviour behavior, LuaFunction luaFuc);
