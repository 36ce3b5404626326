/*
 * Plain-C shapes of the bound calls LuaCallBenchmarks measures, registered in the same state and
 * driven from C# the same way, so each bound case sits beside the cost of doing the same in C.
 * yardstick_open (run as a protected C call) publishes the global table 'Yardstick':
 *   checkedAdd(a, b, c)   three luaL_checknumber, the sum returned;
 *   trampolineAdd(a, b, c) the binding's shape: a C entry that calls a callback through an upvalue,
 *                          which checks and reads its arguments one API call at a time;
 *   direct, members       objects whose Value is read by a C __index answering directly, and by one
 *                          that looks the key up in a members table and calls the getter found;
 *   newUserdata()         a new userdata with a C __gc;
 *   newCached()           the binding's new-object shape: an id, a C __gc queueing it, a weak cache;
 *   keepCached(n)         keeps n objects of newCached alive in Yardstick.kept.
 */
#include <stdlib.h>
#include <string.h>
#include <lua.h>
#include <lauxlib.h>

#define FAILED (-1)

typedef int (*callback)(lua_State *L);

typedef struct thing {
    int id;
    int cookie;
} thing;

static int checked_add(lua_State *L)
{
    lua_Number sum = luaL_checknumber(L, 1) + luaL_checknumber(L, 2) + luaL_checknumber(L, 3);
    lua_pushnumber(L, sum);
    return 1;
}

static int add_callback(lua_State *L)
{
    int i;
    lua_Number sum = 0;
    if (lua_gettop(L) != 3) return FAILED;
    for (i = 1; i <= 3; i++) {
        if (lua_type(L, i) != LUA_TNUMBER) return FAILED;
        sum += lua_tonumber(L, i);
    }
    lua_pushnumber(L, sum);
    return 1;
}

static int trampoline(lua_State *L)
{
    callback function = (callback)lua_touserdata(L, lua_upvalueindex(2));
    int results = function(L);
    return results == FAILED ? lua_error(L) : results;
}

static int direct_index(lua_State *L)
{
    const char *key = lua_tostring(L, 2);
    thing *self = (thing *)lua_touserdata(L, 1);
    if (self == NULL || key == NULL || strcmp(key, "Value") != 0) return luaL_error(L, "no member");
    lua_pushnumber(L, self->cookie);
    return 1;
}

static int value_getter(lua_State *L)
{
    thing *self = (thing *)lua_touserdata(L, 1);
    if (self == NULL) return FAILED;
    lua_pushnumber(L, self->cookie);
    return 1;
}

static int members_index(lua_State *L)
{
    callback getter;
    int results;
    lua_settop(L, 2);
    lua_pushvalue(L, 2);
    lua_rawget(L, lua_upvalueindex(1));
    if (lua_type(L, -1) != LUA_TLIGHTUSERDATA) return luaL_error(L, "no member");
    getter = (callback)lua_touserdata(L, -1);
    lua_settop(L, 1);
    results = getter(L);
    return results == FAILED ? lua_error(L) : results;
}

static int plain_gc(lua_State *L)
{
    thing *self = (thing *)lua_touserdata(L, 1);
    if (self != NULL) self->id = 0;
    return 0;
}

static int new_userdata(lua_State *L)
{
    thing *made = (thing *)lua_newuserdata(L, sizeof(thing));
    made->id = 1;
    made->cookie = 7;
    lua_pushvalue(L, lua_upvalueindex(1));
    lua_setmetatable(L, -2);
    return 1;
}

/* The ids freed by collected userdata, taken again by the next ones made, as the object table does. */
typedef struct id_pool {
    int next;
    int count;
    int capacity;
    int *free;
} id_pool;

static int pool_gc(lua_State *L)
{
    id_pool *pool = (id_pool *)lua_touserdata(L, 1);
    free(pool->free);
    return 0;
}

static int cached_gc(lua_State *L)
{
    id_pool *pool = (id_pool *)lua_touserdata(L, lua_upvalueindex(1));
    thing *self = (thing *)lua_touserdata(L, 1);
    if (self == NULL || self->id <= 0) return 0;
    if (pool->count == pool->capacity) {
        int capacity = pool->capacity == 0 ? 256 : pool->capacity * 2;
        int *grown = (int *)realloc(pool->free, (size_t)capacity * sizeof(int));
        if (grown == NULL) return 0;
        pool->free = grown;
        pool->capacity = capacity;
    }
    pool->free[pool->count++] = self->id;
    self->id = 0;
    return 0;
}

/* Upvalues: 1 the id pool, 2 the weak cache, 3 the metatable. */
static int new_cached(lua_State *L)
{
    id_pool *pool = (id_pool *)lua_touserdata(L, lua_upvalueindex(1));
    int id = pool->count > 0 ? pool->free[--pool->count] : ++pool->next;
    thing *made;
    lua_rawgeti(L, lua_upvalueindex(2), id);
    lua_pop(L, 1);
    made = (thing *)lua_newuserdata(L, sizeof(thing));
    made->id = id;
    made->cookie = 7;
    lua_pushvalue(L, lua_upvalueindex(3));
    lua_setmetatable(L, -2);
    lua_pushvalue(L, -1);
    lua_rawseti(L, lua_upvalueindex(2), id);
    return 1;
}

static int keep_cached(lua_State *L)
{
    int count = (int)luaL_checknumber(L, 1), i;
    lua_createtable(L, count, 0);
    for (i = 1; i <= count; i++) {
        lua_pushvalue(L, lua_upvalueindex(1));
        lua_call(L, 0, 1);
        lua_rawseti(L, -2, i);
    }
    lua_setfield(L, lua_upvalueindex(2), "kept");
    return 0;
}

static void push_object(lua_State *L, lua_CFunction index, int upvalues)
{
    thing *made = (thing *)lua_newuserdata(L, sizeof(thing));
    lua_insert(L, -1 - upvalues);
    made->id = 1;
    made->cookie = 7;
    lua_pushcclosure(L, index, upvalues);
    lua_createtable(L, 0, 1);
    lua_insert(L, -2);
    lua_setfield(L, -2, "__index");
    lua_setmetatable(L, -2);
}

static void open_cached(lua_State *L, int yardstick)
{
    id_pool *pool = (id_pool *)lua_newuserdata(L, sizeof(id_pool));
    memset(pool, 0, sizeof *pool);
    lua_createtable(L, 0, 1);
    lua_pushcfunction(L, pool_gc);
    lua_setfield(L, -2, "__gc");
    lua_setmetatable(L, -2);

    lua_newtable(L); /* the weak cache */
    lua_createtable(L, 0, 1);
    lua_pushliteral(L, "v");
    lua_setfield(L, -2, "__mode");
    lua_setmetatable(L, -2);

    lua_createtable(L, 0, 1); /* the metatable */
    lua_pushvalue(L, -3);
    lua_pushcclosure(L, cached_gc, 1);
    lua_setfield(L, -2, "__gc");

    lua_pushcclosure(L, new_cached, 3);
    lua_pushvalue(L, -1);
    lua_setfield(L, yardstick, "newCached");
    lua_pushvalue(L, yardstick);
    lua_pushcclosure(L, keep_cached, 2);
    lua_setfield(L, yardstick, "keepCached");
}

int yardstick_open(lua_State *L)
{
    int yardstick;
    lua_newtable(L);
    yardstick = lua_gettop(L);

    lua_pushcfunction(L, checked_add);
    lua_setfield(L, yardstick, "checkedAdd");

    lua_pushlightuserdata(L, L);
    lua_pushlightuserdata(L, (void *)add_callback);
    lua_pushcclosure(L, trampoline, 2);
    lua_setfield(L, yardstick, "trampolineAdd");

    push_object(L, direct_index, 0);
    lua_setfield(L, yardstick, "direct");

    lua_createtable(L, 0, 1);
    lua_pushlightuserdata(L, (void *)value_getter);
    lua_setfield(L, -2, "Value");
    push_object(L, members_index, 1);
    lua_setfield(L, yardstick, "members");

    lua_createtable(L, 0, 1);
    lua_pushcfunction(L, plain_gc);
    lua_setfield(L, -2, "__gc");
    lua_pushcclosure(L, new_userdata, 1);
    lua_setfield(L, yardstick, "newUserdata");

    open_cached(L, yardstick);

    lua_setglobal(L, "Yardstick");
    return 0;
}
