/*
 * Native trampolines of the Lua binding runtime.
 *
 * Host entry points are managed functions ([UnmanagedCallersOnly]) that never raise a Lua error: a failure is
 * answered as false and a message. A Lua error is a longjmp, which must not cross a managed frame, so the raise
 * happens here, in a C frame, after the managed function has returned.
 *
 * This library does not link against the interpreter: the runtime hands over, once, the addresses of the few API
 * entry points it needs, resolved from the interpreter library already loaded in the process.
 */
#include <stddef.h>

typedef struct lua_State lua_State;
typedef int (*rb_cfunction)(lua_State *L);
typedef ptrdiff_t rb_kcontext;
typedef int (*rb_kfunction)(lua_State *L, int status, rb_kcontext ctx);

/* The interpreter's pseudo-indices (Lua 5.4 with its default stack limit). */
#define RB_REGISTRYINDEX (-1000000 - 1000)
#define RB_UPVALUE(i) (RB_REGISTRYINDEX - (i))
#define RB_TNIL 0
#define RB_TLIGHTUSERDATA 2

/* The interpreter's entry points, in the order the runtime fills them in. */
struct rb_api {
    int (*gettop)(lua_State *L);
    void (*settop)(lua_State *L, int idx);
    void (*pushvalue)(lua_State *L, int idx);
    void (*rotate)(lua_State *L, int idx, int n);
    void (*copy)(lua_State *L, int from, int to);
    int (*toboolean)(lua_State *L, int idx);
    void *(*touserdata)(lua_State *L, int idx);
    int (*rawget)(lua_State *L, int idx);
    void (*pushnil)(lua_State *L);
    void (*pushcclosure)(lua_State *L, rb_cfunction fn, int n);
    void (*callk)(lua_State *L, int nargs, int nresults, rb_kcontext ctx, rb_kfunction k);
    int (*error)(lua_State *L);
};

static struct rb_api api;

/* Takes the entry points; answers 1, or 0 when the caller's table has another layout. */
int rb_init(const struct rb_api *entries, int size)
{
    if (entries == NULL || size != (int)sizeof(struct rb_api))
        return 0;
    api = *entries;
    return 1;
}

/*
 * The managed function answered n values: true and its results, or false and a message. On failure the message
 * (nil when there is none) is raised as it stands; on success the answer's first `keep` results stay on top (-1: all),
 * and the count of values returned to Lua is given back.
 */
static int rb_finish(lua_State *L, int n, int keep)
{
    if (n >= 1 && api.toboolean(L, -n)) {
        /* Lua takes a C function's results from the top of the stack. */
        if (keep < 0)
            return n - 1;
        if (keep == 0 || n == 2)
            return keep;
        if (n > 2)
            api.settop(L, api.gettop(L) - n + 2);
        else
            api.pushnil(L);
        return 1;
    }
    if (n >= 2)
        api.settop(L, api.gettop(L) - n + 2);
    else
        api.pushnil(L);
    return api.error(L);
}

#define RB_TARGET(L) ((rb_cfunction)api.touserdata((L), RB_UPVALUE(1)))

/* A function with no result; upvalue 1 is the managed entry point. */
int rb_call_none(lua_State *L)
{
    return rb_finish(L, RB_TARGET(L)(L), 0);
}

/* A function with one result. */
int rb_call_one(lua_State *L)
{
    return rb_finish(L, RB_TARGET(L)(L), 1);
}

/* A function whose results vary: every value after the leading true. */
int rb_call_any(lua_State *L)
{
    return rb_finish(L, RB_TARGET(L)(L), -1);
}

/*
 * Instance __index: upvalue 1 is the method table, upvalue 2 the getters (key -> managed entry point as a light
 * userdata), upvalue 3 the Lua lookup that answers every other key (and raises its errors).
 */
static int rb_index(lua_State *L)
{
    api.pushvalue(L, 2);
    if (api.rawget(L, RB_UPVALUE(1)) != RB_TNIL)
        return 1;
    api.pushvalue(L, 2);
    if (api.rawget(L, RB_UPVALUE(2)) == RB_TLIGHTUSERDATA) {
        rb_cfunction getter = (rb_cfunction)api.touserdata(L, -1);
        api.settop(L, 1);
        return rb_finish(L, getter(L), 1);
    }
    api.settop(L, 2);
    api.pushvalue(L, RB_UPVALUE(3));
    api.rotate(L, 1, 1);
    api.callk(L, 2, 1, 0, NULL);
    return 1;
}

/*
 * Type table __index: upvalue 1 is the static getters (key -> managed entry point), upvalue 2 the Lua lookup that
 * answers every other key. A static getter is called with no arguments.
 */
static int rb_static_index(lua_State *L)
{
    api.pushvalue(L, 2);
    if (api.rawget(L, RB_UPVALUE(1)) == RB_TLIGHTUSERDATA) {
        rb_cfunction getter = (rb_cfunction)api.touserdata(L, -1);
        api.settop(L, 0);
        return rb_finish(L, getter(L), 1);
    }
    api.settop(L, 2);
    api.pushvalue(L, RB_UPVALUE(2));
    api.rotate(L, 1, 1);
    api.callk(L, 2, 1, 0, NULL);
    return 1;
}

/* Instance and type table __newindex: upvalue 1 is the setters (key -> managed entry point), upvalue 2 the Lua fallback. */
static int rb_newindex(lua_State *L)
{
    api.settop(L, 3);
    api.pushvalue(L, 2);
    if (api.rawget(L, RB_UPVALUE(1)) == RB_TLIGHTUSERDATA) {
        rb_cfunction setter = (rb_cfunction)api.touserdata(L, -1);
        /* (object, key, value) becomes (object, value), as the setter reads them */
        api.copy(L, 3, 2);
        api.settop(L, 2);
        return rb_finish(L, setter(L), 0);
    }
    api.settop(L, 3);
    api.pushvalue(L, RB_UPVALUE(2));
    api.rotate(L, 1, 1);
    api.callk(L, 3, 0, 0, NULL);
    return 0;
}

/* Called from Lua with (methods, getters, fallback): answers the __index function over them. */
int rb_make_index(lua_State *L)
{
    api.settop(L, 3);
    api.pushcclosure(L, rb_index, 3);
    return 1;
}

/* Called from Lua with (getters, fallback): answers the type table __index function over them. */
int rb_make_static_index(lua_State *L)
{
    api.settop(L, 2);
    api.pushcclosure(L, rb_static_index, 2);
    return 1;
}

/* Called from Lua with (setters, fallback): answers the __newindex function over them. */
int rb_make_newindex(lua_State *L)
{
    api.settop(L, 2);
    api.pushcclosure(L, rb_newindex, 2);
    return 1;
}
