/*
 * The native half of the binding layer: the entry every C# callback is reached through, the
 * member lookup of bound objects, and each state's allocator with its memory cap. Lua raises errors with longjmp (LuaJIT unwinds), which must
 * never cross a managed frame, so a C# callback never raises: it returns GANTRY_FAILED with the
 * message on top, and the C function here that called it raises once the managed frame is gone.
 * Only the public C API is used, so the same source builds against Lua 5.1 and LuaJIT.
 */
#define _GNU_SOURCE
#include <pthread.h>
#include <stdlib.h>
#include <string.h>
#include <lua.h>
#include <lauxlib.h>

#define GANTRY_FAILED (-1)

typedef int (*managed_callback)(lua_State *L);

static const char internal_source[] = "=[gantry";

int gantry_call(lua_State *L);
static int index_member(lua_State *L);
static int newindex_member(lua_State *L);

/*
 * The memory a state holds, counted by its allocator, and its cap (0: none). Growth past the cap is
 * refused only while 'capped': Lua code runs with no managed frame between it and the protected
 * call that started it, so the "not enough memory" error unwinds Lua and C frames only. What C#
 * allocates (a callback's results, values pushed outside a call) is never refused.
 */
typedef struct gantry_memory {
    size_t used;
    size_t limit;
    int capped;
    int refusals;
} gantry_memory;

static void *gantry_alloc(void *data, void *block, size_t old_size, size_t new_size)
{
    gantry_memory *memory = (gantry_memory *)data;
    void *moved;
    if (new_size == 0) {
        free(block);
        memory->used -= old_size;
        return NULL;
    }
    if (new_size > old_size && memory->capped && memory->limit != 0
        && new_size - old_size > memory->limit - (memory->used < memory->limit ? memory->used : memory->limit)) {
        memory->refusals++;
        return NULL;
    }
    moved = realloc(block, new_size);
    if (moved != NULL) memory->used = memory->used - old_size + new_size;
    return moved;
}

gantry_memory *gantry_memory_new(void)
{
    return (gantry_memory *)calloc(1, sizeof(gantry_memory));
}

void gantry_memory_free(gantry_memory *memory)
{
    free(memory);
}

/* A state whose memory 'memory' counts; NULL when the interpreter takes no allocator of ours. */
lua_State *gantry_newstate(gantry_memory *memory)
{
    return lua_newstate(gantry_alloc, memory);
}

static gantry_memory *memory_of(lua_State *L)
{
    void *data;
    return lua_getallocf(L, &data) == gantry_alloc ? (gantry_memory *)data : NULL;
}

/* Turns the cap on or off for what runs next; returns the previous setting. */
static int set_capped(gantry_memory *memory, int capped)
{
    int previous;
    if (memory == NULL) return 0;
    previous = memory->capped;
    memory->capped = capped;
    return previous;
}

/* lua_pcall, with the cap on while it runs. */
int gantry_pcall(lua_State *L, int arguments, int results, int handler)
{
    gantry_memory *memory = memory_of(L);
    int capped = set_capped(memory, 1);
    int status = lua_pcall(L, arguments, results, handler);
    set_capped(memory, capped);
    return status;
}

/* lua_resume, with the cap on while it runs. */
int gantry_resume(lua_State *L, int arguments)
{
    gantry_memory *memory = memory_of(L);
    int capped = set_capped(memory, 1);
    int status = lua_resume(L, arguments);
    set_capped(memory, capped);
    return status;
}

/* Runs a managed callback with the cap off: an allocation failing in it would unwind its frame. */
static int call_managed(lua_State *L, managed_callback callback)
{
    gantry_memory *memory = memory_of(L);
    int capped = set_capped(memory, 0);
    int results = callback(L);
    set_capped(memory, capped);
    return results;
}

/*
 * The debug hook of every state: the managed hook (one for all states) runs with the cap off and
 * returns nonzero to have an error raised, its message on top; it is raised here, once the managed
 * frame has returned.
 */
typedef int (*managed_hook)(lua_State *L, lua_Debug *record);
static managed_hook hook_target;

void gantry_set_hook_target(managed_hook target)
{
    hook_target = target;
}

void gantry_hook(lua_State *L, lua_Debug *record)
{
    gantry_memory *memory = memory_of(L);
    int capped = set_capped(memory, 0);
    int raise = hook_target(L, record);
    set_capped(memory, capped);
    if (raise) lua_error(L);
}

static int is_binding_frame(lua_State *L, lua_Debug *frame)
{
    lua_CFunction function;
    lua_getinfo(L, "Slf", frame);
    function = lua_tocfunction(L, -1);
    lua_pop(L, 1);
    if (function == gantry_call || function == index_member || function == newindex_member) return 1;
    return strncmp(frame->source, internal_source, sizeof internal_source - 1) == 0 || strcmp(frame->what, "tail") == 0;
}

/* Raises the message on top, positioned at the first frame outside the binding layer. */
static int raise_at_caller(lua_State *L)
{
    lua_Debug frame;
    int level;
    for (level = 1; lua_getstack(L, level, &frame); level++) {
        if (is_binding_frame(L, &frame)) continue;
        if (frame.currentline > 0 && lua_type(L, -1) == LUA_TSTRING) {
            lua_pushfstring(L, "%s:%d: ", frame.short_src, frame.currentline);
            lua_insert(L, -2);
            lua_concat(L, 2);
        }
        break;
    }
    return lua_error(L);
}

/*
 * The C function behind every pushed callback. Upvalue 1: the state the callback belongs to (read
 * by the callback); 2: the callback's address.
 */
int gantry_call(lua_State *L)
{
    managed_callback callback = (managed_callback)lua_touserdata(L, lua_upvalueindex(2));
    int results = call_managed(L, callback);
    return results == GANTRY_FAILED ? raise_at_caller(L) : results;
}

/*
 * Calls an accessor on this frame's stack (it reads its self at 1 and a setter's value at 2, and
 * nothing above them). Its frame is this C function's, whose upvalue 1 is the same state.
 */
static int call_accessor(lua_State *L, managed_callback callback)
{
    int results = call_managed(L, callback);
    return results == GANTRY_FAILED ? raise_at_caller(L) : results;
}

/*
 * A class's members in native memory, keyed by the address of their name's characters: Lua interns
 * every string and never moves one, so while the members table keeps the names alive, the same name
 * always has the same address and a lookup compares addresses only. Open addressing, a power-of-two
 * capacity at least twice the count. 'accessor' is a getter's or setter's address, NULL for a method.
 */
typedef struct member_entry {
    const char *key;
    managed_callback accessor;
} member_entry;

typedef struct member_index {
    size_t mask;
    member_entry *entries;
} member_index;

static const char member_index_type[] = "gantry.member_index";

static size_t key_slot(const char *key, size_t mask)
{
    return (size_t)(((unsigned long long)(size_t)key * 0x9E3779B97F4A7C15ull) >> 32) & mask;
}

/* The entry of a member name (NULL for a key that is not a string, or not a member). */
static const member_entry *find_member(lua_State *L, const member_index *index)
{
    const char *key;
    size_t slot;
    if (index->entries == NULL || lua_type(L, 2) != LUA_TSTRING) return NULL;
    key = lua_tolstring(L, 2, NULL);
    for (slot = key_slot(key, index->mask);; slot = (slot + 1) & index->mask) {
        const member_entry *entry = &index->entries[slot];
        if (entry->key == key) return entry;
        if (entry->key == NULL) return NULL;
    }
}

static int free_member_index(lua_State *L)
{
    member_index *index = (member_index *)lua_touserdata(L, 1);
    free(index->entries);
    index->entries = NULL;
    return 0;
}

/*
 * reindex(index, members): fills the index from the members table (string keys; a light userdata
 * value is an accessor's address, anything else a method). The table must keep its keys while the
 * index is used: run again after every change to it.
 */
int gantry_reindex(lua_State *L)
{
    member_index *index = (member_index *)luaL_checkudata(L, 1, member_index_type);
    size_t count = 0, capacity = 8, slot;
    member_entry *entries;
    luaL_checktype(L, 2, LUA_TTABLE);
    lua_settop(L, 2);
    for (lua_pushnil(L); lua_next(L, 2); lua_pop(L, 1)) count++;
    while (capacity < 2 * count) capacity *= 2;
    entries = (member_entry *)calloc(capacity, sizeof(member_entry));
    if (entries == NULL) return luaL_error(L, "not enough memory");
    for (lua_pushnil(L); lua_next(L, 2); lua_pop(L, 1)) {
        const char *key;
        if (lua_type(L, -2) != LUA_TSTRING) continue;
        key = lua_tolstring(L, -2, NULL);
        for (slot = key_slot(key, capacity - 1); entries[slot].key != NULL; slot = (slot + 1) & (capacity - 1)) {}
        entries[slot].key = key;
        entries[slot].accessor = lua_type(L, -1) == LUA_TLIGHTUSERDATA ? (managed_callback)lua_touserdata(L, -1) : NULL;
    }
    free(index->entries);
    index->entries = entries;
    index->mask = capacity - 1;
    return 0;
}

/* The message of a missing member: describe(self, key) from upvalue 4. */
static int raise_missing(lua_State *L)
{
    lua_pushvalue(L, lua_upvalueindex(4));
    lua_pushvalue(L, 1);
    lua_pushvalue(L, 2);
    lua_call(L, 2, 1);
    return raise_at_caller(L);
}

/*
 * __index. Upvalues: 1 the state, 2 the native index of 3, the members (each class's own and
 * inherited ones in one plain table: a method as its function, a getter as its callback's address),
 * 4 describe. A getter is called straight from here: it reads only its self, at 1, and its result
 * is the top. A method's closure is read from the members table.
 */
static int index_member(lua_State *L)
{
    const member_entry *member = find_member(L, (const member_index *)lua_touserdata(L, lua_upvalueindex(2)));
    if (member == NULL) return raise_missing(L);
    if (member->accessor != NULL) return call_accessor(L, member->accessor);
    lua_pushvalue(L, 2);
    lua_rawget(L, lua_upvalueindex(3));
    return 1;
}

/* __newindex. Upvalues: 1 the state, 2 the native index of 3, the setters (callback addresses, inherited ones included), 4 describe. */
static int newindex_member(lua_State *L)
{
    const member_entry *member;
    lua_settop(L, 3);
    member = find_member(L, (const member_index *)lua_touserdata(L, lua_upvalueindex(2)));
    if (member == NULL || member->accessor == NULL) return raise_missing(L);
    lua_remove(L, 2);
    call_accessor(L, member->accessor);
    return 0;
}

/* (state, members, describe) -> the closure of 'lookup' over a new native index of members, and that index. */
static int make_lookup(lua_State *L, lua_CFunction lookup)
{
    lua_settop(L, 3);
    lua_newuserdata(L, sizeof(member_index));
    memset(lua_touserdata(L, -1), 0, sizeof(member_index));
    if (luaL_newmetatable(L, member_index_type)) {
        lua_pushcfunction(L, free_member_index);
        lua_setfield(L, -2, "__gc");
    }
    lua_setmetatable(L, -2);
    lua_pushcfunction(L, gantry_reindex);
    lua_pushvalue(L, -2);
    lua_pushvalue(L, 2);
    lua_call(L, 2, 0);
    lua_insert(L, 2);
    lua_pushvalue(L, 2);
    lua_insert(L, 1);
    lua_pushcclosure(L, lookup, 4);
    lua_insert(L, 1);
    return 2;
}

/*
 * Native stack a check keeps free: one more level of the deepest library call that calls back into
 * Lua (Lua 5.1's string.gsub holds an 8 KB buffer), raising the error, and the managed frames a
 * bound call runs. Threads other than the main one often have 1.5 MB in all.
 */
#define STACK_RESERVE (256 * 1024)

static __thread const char *stack_floor;
static __thread int stack_known; /* 0 not asked yet, 1 known, -1 unknown */

static void find_stack_floor(void)
{
    pthread_attr_t attributes;
    void *low;
    size_t size;
    stack_known = -1;
    if (pthread_getattr_np(pthread_self(), &attributes) != 0) return;
    if (pthread_attr_getstack(&attributes, &low, &size) == 0) {
        stack_floor = (const char *)low;
        stack_known = 1;
    }
    pthread_attr_destroy(&attributes);
}

static int stack_low(void)
{
    char here;
    if (stack_known == 0) find_stack_floor();
    return stack_known > 0 && &here - stack_floor <= STACK_RESERVE;
}

/*
 * stackroom() -> false when the calling thread's native stack is nearly used up. Library functions
 * that call back into Lua (string.gsub, lpeg.match, coroutine.resume, ...) ask it first: recursion
 * through them would otherwise run the stack out and kill the process, which LuaJIT does not guard
 * against and Lua 5.1 does only with a count that a small thread stack does not hold.
 */
int gantry_stack_room(lua_State *L)
{
    lua_pushboolean(L, !stack_low());
    return 1;
}

/*
 * A library C function behind the stack check (upvalue 1: the function). The function runs inside
 * this closure's own call, so its argument errors and tracebacks name it as they did unguarded.
 */
static int guarded(lua_State *L)
{
    if (stack_low()) return luaL_error(L, "C stack overflow");
    return lua_tocfunction(L, lua_upvalueindex(1))(L);
}

/*
 * guard(f) -> f behind the stack check, for Lua 5.1, where a Lua wrapper would change the name its
 * argument errors give. The guarded closure takes f's environment (require reads its own); a
 * function that is not C, or has upvalues, cannot run in another closure's call and is returned as it is.
 */
int gantry_guard(lua_State *L)
{
    lua_settop(L, 1);
    if (!lua_iscfunction(L, 1)) return 1;
    if (lua_getupvalue(L, 1, 1) != NULL) {
        lua_pop(L, 1);
        return 1;
    }
    lua_pushvalue(L, 1);
    lua_pushcclosure(L, guarded, 1);
    lua_getfenv(L, 1);
    lua_setfenv(L, -2);
    return 1;
}

/* indexer(state, members, describe) -> an __index function, and its native index (for reindex). */
int gantry_indexer(lua_State *L)
{
    return make_lookup(L, index_member);
}

/* newindexer(state, setters, describe) -> a __newindex function, and its native index (for reindex). */
int gantry_newindexer(lua_State *L)
{
    return make_lookup(L, newindex_member);
}

/*
 * The ids whose userdata were collected, kept here until the managed object table takes them back
 * in bulk: a finalizer then costs no managed call. The table reads and empties it in place, on the
 * thread that owns the state (finalizers run inside that thread's API calls).
 */
typedef struct release_queue {
    int count;
    int capacity;
    int *ids;
} release_queue;

release_queue *gantry_release_queue_new(void)
{
    return (release_queue *)calloc(1, sizeof(release_queue));
}

void gantry_release_queue_free(release_queue *queue)
{
    if (queue == NULL) return;
    free(queue->ids);
    free(queue);
}

static int queue_id(release_queue *queue, int id)
{
    if (queue->count == queue->capacity) {
        int capacity = queue->capacity == 0 ? 256 : queue->capacity * 2;
        int *grown = (int *)realloc(queue->ids, (size_t)capacity * sizeof(int));
        if (grown == NULL) return 0;
        queue->ids = grown;
        queue->capacity = capacity;
    }
    queue->ids[queue->count++] = id;
    return 1;
}

/* The id block of a userdata made by the binding layer for 'cookie', or NULL. */
static int *object_block(lua_State *L, int index, int cookie)
{
    int *block;
    if (lua_type(L, index) != LUA_TUSERDATA || lua_objlen(L, index) != 2 * sizeof(int)) return NULL;
    block = (int *)lua_touserdata(L, index);
    return block[1] == cookie ? block : NULL;
}

/*
 * __gc of bound objects. Upvalues: 1 the release queue, 2 the cookie. The id is queued and wiped
 * from the block, so a userdata that outlives its finalizer (resurrected by another finalizer, or
 * given to __gc by hand) reaches no object, least of all the one that reuses the id. When the
 * queue cannot grow the id is simply never reused.
 */
int gantry_collect(lua_State *L)
{
    release_queue *queue = (release_queue *)lua_touserdata(L, lua_upvalueindex(1));
    int *block = object_block(L, 1, (int)lua_tonumber(L, lua_upvalueindex(2)));
    if (block == NULL || block[0] <= 0) return 0;
    queue_id(queue, block[0]);
    block[0] = 0;
    return 0;
}

/*
 * Pushes the userdata of object 'id': the one in the weak cache table (registry ref 'cache'), or a
 * new one carrying id and cookie, with the metatable at registry ref 'metatable', then cached. An id
 * just handed out ('fresh') has no userdata anywhere, so the cache is not asked. Returns 1 when it
 * made a new one, 0 when cached, -1 when the stack has no room. It allocates (and so may run
 * finalizers): never mark it as a leaf.
 */
int gantry_push_object(lua_State *L, int cache, int id, int cookie, int metatable, int fresh)
{
    int *block;
    if (!lua_checkstack(L, 3)) return -1;
    lua_rawgeti(L, LUA_REGISTRYINDEX, cache);
    if (!fresh) {
        lua_rawgeti(L, -1, id);
        block = object_block(L, -1, cookie);
        if (block != NULL && block[0] == id) {
            lua_remove(L, -2);
            return 0;
        }
        lua_pop(L, 1);
    }
    block = (int *)lua_newuserdata(L, 2 * sizeof(int));
    block[0] = id;
    block[1] = cookie;
    lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
    lua_setmetatable(L, -2);
    lua_pushvalue(L, -1);
    lua_rawseti(L, -3, id);
    lua_remove(L, -2);
    return 1;
}

/*
 * Starts a protected call from C#: room for LUA_MINSTACK more values, then the traceback handler
 * and the function (registry refs) pushed. Returns the top below them, or -1 when the stack has
 * no room (nothing pushed).
 */
int gantry_begin_call(lua_State *L, int traceback, int function)
{
    int base = lua_gettop(L);
    if (!lua_checkstack(L, LUA_MINSTACK)) return -1;
    lua_rawgeti(L, LUA_REGISTRYINDEX, traceback);
    lua_rawgeti(L, LUA_REGISTRYINDEX, function);
    return base;
}

/*
 * The id in a userdata made by the binding layer (two ints: id, cookie), or 0 for any other value.
 * Reads only: it neither allocates nor runs a metamethod, so it may skip the GC transition.
 */
int gantry_object_id(lua_State *L, int index, int cookie)
{
    const int *block = object_block(L, index, cookie);
    return block == NULL ? 0 : block[0];
}

/*
 * Reads the 'count' values from 'first' on into 'values' when they are all numbers and the last
 * arguments of the call; 0 when there are more or fewer, or as soon as one is not a number (a
 * numeric string is not a number here, as for a bound call's type check). Reads only: it neither
 * allocates nor runs a metamethod, so it may skip the GC transition.
 */
int gantry_read_numbers(lua_State *L, int first, int count, double *values)
{
    int i;
    if (lua_gettop(L) != first + count - 1) return 0;
    for (i = 0; i < count; i++) {
        if (lua_type(L, first + i) != LUA_TNUMBER) return 0;
        values[i] = lua_tonumber(L, first + i);
    }
    return 1;
}
