/*
 * Collects by reflection the static methods of LuaApi and NativeBinding that carry
 * SuppressGCTransition and compares their names with a hand-kept table of permitted calls. The
 * comparison goes one way: a marked method absent from the table fails the test, while a table
 * entry whose method has no mark passes. To mark another call, add its name and the reason it is a
 * leaf to the table.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Gantry.Lua.Native;

namespace Gantry.Lua.Tests;

/// <summary>
/// A call marked [SuppressGCTransition] must never run Lua code, and so a C# callback: the calls
/// allowed the mark, each checked against the reference manual for both interpreters.
/// </summary>
public sealed class LeafCallTests
{
    private static readonly Dictionary<string, string> CheckedLeafCalls = new()
    {
        ["lua_gettop"] = "reads the stack top",
        ["lua_type"] = "reads a type tag",
        ["lua_toboolean"] = "reads a value",
        ["lua_tonumber"] = "reads or parses a value; a string is parsed in place, never converted",
        ["lua_touserdata"] = "reads a block address",
        ["lua_topointer"] = "reads an address",
        ["lua_rawequal"] = "compares without metamethods",
        ["lua_pushnil"] = "writes a stack slot the callback already has",
        ["lua_pushnumber"] = "writes a stack slot the callback already has",
        ["lua_pushboolean"] = "writes a stack slot the callback already has",
        ["lua_rawgeti"] = "raw table read into a stack slot the callback already has",
        ["gantry_object_id"] = "our own: lua_type, lua_objlen of a userdata and lua_touserdata",
        ["gantry_read_numbers"] = "our own: lua_gettop, then lua_type and lua_tonumber of values that are numbers",
    };

    [Fact]
    public void Only_checked_leaf_calls_skip_the_GC_transition()
    {
        // Names holding '<', which no C# identifier can, are dropped. The rest are bare names
        // without signatures, so overloads share one table entry.
        var marked = new[] { typeof(LuaApi), typeof(NativeBinding) }
            .SelectMany(type => type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(method => method.IsDefined(typeof(SuppressGCTransitionAttribute)))
            .Select(method => method.Name)
            .Where(name => !name.Contains('<'))
            .ToHashSet();
        Assert.Empty(marked.Except(CheckedLeafCalls.Keys));
        // An empty set would pass the check above without having checked a thing.
        Assert.NotEmpty(marked);
    }
}
