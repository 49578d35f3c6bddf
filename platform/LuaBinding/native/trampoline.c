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
#include <stdlib.h>

typedef struct lua_State lua_State;
typedef int (*rb_cfunction)(lua_State *L);
typedef ptrdiff_t rb_kcontext;
typedef int (*rb_kfunction)(lua_State *L, int status, rb_kcontext ctx);

/* The interpreter's pseudo-indices (Lua 5.4 with its default stack limit). */
#define RB_REGISTRYINDEX (-1000000 - 1000)
#define RB_UPVALUE(i) (RB_REGISTRYINDEX - (i))
#define RB_TNIL 0
#define RB_TLIGHTUSERDATA 2
#define RB_TSTRING 4
#define RB_TFUNCTION 6
#define RB_TUSERDATA 7
#define RB_MASKCOUNT (1 << 3)

/*
 * A managed function's answer with this bit set is its results alone (the count in the low bits), with no leading
 * true: a success needs no push of its own and no test. Any other answer is true and the results, or false and a
 * message.
 */
#define RB_RESULTS_ONLY (1 << 28)

typedef struct lua_Debug lua_Debug;
typedef void (*rb_hookfn)(lua_State *L, lua_Debug *ar);
typedef void *(*rb_allocfn)(void *ud, void *ptr, size_t osize, size_t nsize);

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
    const char *(*pushstring)(lua_State *L, const char *s);
    rb_allocfn (*getallocf)(lua_State *L, void **ud);
    void (*sethook)(lua_State *L, rb_hookfn f, int mask, int count);
    int (*getinfo)(lua_State *L, const char *what, lua_Debug *ar);
    int (*rawgeti)(lua_State *L, int idx, long long n);
    int (*rawequal)(lua_State *L, int idx1, int idx2);
    unsigned long long (*rawlen)(lua_State *L, int idx);
    void (*pushboolean)(lua_State *L, int b);
    const void *(*topointer)(lua_State *L, int idx);
    int (*next)(lua_State *L, int idx);
    void *(*newuserdatauv)(lua_State *L, size_t size, int nuvalue);
    int (*type)(lua_State *L, int idx);
    void (*pushinteger)(lua_State *L, long long n);
};

/*
 * What the runtime keeps per state for its allocator and its stop hook; the runtime allocates it and hands it to
 * the interpreter as the allocator's user data, and both sides read and write it (the layout is the runtime's too).
 */
struct rb_guard {
    size_t used;          /* bytes the state holds */
    size_t limit;         /* what Lua code may make it hold */
    volatile int stop;    /* set when the running call is to be stopped; the hook then raises `message` */
    int handlers[2];      /* registry references of the runtime's error handlers, which the hook lets finish */
    int state;            /* the runtime's number of the state */
    char message[240];    /* UTF-8, NUL-terminated */
    volatile int main_freed;  /* set as the main thread's block is freed (the state is closing) */
    volatile int hook_busy;   /* set by the watchdog while it sets hooks from its own thread */
    void *main_block;         /* the main thread's block, whose free ends the hooks from other threads */
};

/*
 * Whether Lua code, rather than host code, is what runs on this thread. The runtime sets it around its protected
 * calls into Lua; the trampolines clear it around the host functions they call. The allocator refuses growth past
 * the limit only while it is set: a Lua memory error is a longjmp, which must not cross a host frame, so host code
 * (pushing its results, say) may go past the limit and the next allocation of Lua code fails instead.
 */
static __thread int rb_lua_running __attribute__((tls_model("initial-exec")));

/* The address of this thread's flag, which the runtime writes directly. */
int *rb_lua_flag(void)
{
    return &rb_lua_running;
}

/* The state's allocator (user data: its guard). Shrinking never fails; growth past the limit fails while Lua runs. */
void *rb_alloc(void *ud, void *ptr, size_t osize, size_t nsize)
{
    struct rb_guard *g = (struct rb_guard *)ud;
    size_t old = ptr != NULL ? osize : 0;
    if (nsize == 0) {
        if (ptr != NULL && ptr == g->main_block) {
            /* The watchdog may be setting a hook on the main thread: it either sees the flag or is waited for. */
            __atomic_store_n(&g->main_freed, 1, __ATOMIC_SEQ_CST);
            while (__atomic_load_n(&g->hook_busy, __ATOMIC_SEQ_CST))
                ;
        }
        free(ptr);
        g->used -= old;
        return NULL;
    }
    if (nsize > old && rb_lua_running) {
        size_t grow = nsize - old;
        if (g->used + grow > g->limit || g->used + grow < g->used)
            return NULL;
    }
    void *p = realloc(ptr, nsize);
    if (p == NULL)
        return NULL;
    g->used = g->used - old + nsize;
    return p;
}

/* Calls a host function with the flag cleared, so what it allocates is host allocation. */
static inline int rb_host(lua_State *L, rb_cfunction fn)
{
    int saved = rb_lua_running;
    rb_lua_running = 0;
    int n = fn(L);
    rb_lua_running = saved;
    return n;
}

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
 * The count hook the runtime sets on the running threads to stop a call (a call past its time, say): it raises
 * the guard's message at the next instruction, and again at every one after, so a script that catches the error
 * cannot go on. The runtime's own error handlers are let through so the stopped call is logged with its traceback.
 * Once nothing is to be stopped, the hook removes itself from the thread it fired in.
 */
void rb_stop_hook(lua_State *L, lua_Debug *ar)
{
    void *ud = NULL;
    api.getallocf(L, &ud);
    struct rb_guard *g = (struct rb_guard *)ud;
    if (g == NULL || !g->stop) {
        api.sethook(L, NULL, 0, 0);
        return;
    }
    if (api.getinfo(L, "f", ar)) {
        int top = api.gettop(L);
        for (int i = 0; i < 2; i++) {
            api.rawgeti(L, RB_REGISTRYINDEX, g->handlers[i]);
            int same = api.rawequal(L, -1, top);
            api.settop(L, top);
            if (same) {
                api.settop(L, top - 1);
                return;
            }
        }
        api.settop(L, top - 1);
    }
    api.pushstring(L, g->message);
    api.error(L);
}

/*
 * The block of a full userdata of exactly `size` bytes at `idx`, else NULL (any other value, a light userdata too,
 * whose length is 0). One call from the host in place of two; it neither allocates nor runs Lua code.
 */
void *rb_block(lua_State *L, int idx, unsigned long long size)
{
    void *p = api.touserdata(L, idx);
    return p != NULL && api.rawlen(L, idx) == size ? p : NULL;
}

/*
 * Pushes the userdata kept for a host object: element `slot` of the registry's table `cache`. Answers 1 with it on
 * top, or 0 with the stack as it was when the table no longer holds one (it was collected). One call from the host
 * in place of four; it neither allocates nor runs Lua code.
 */
int rb_push_cached(lua_State *L, int cache, long long slot)
{
    api.rawgeti(L, RB_REGISTRYINDEX, cache);
    if (api.rawgeti(L, -1, slot) == RB_TUSERDATA) {
        api.copy(L, -1, -2);
        api.settop(L, -2);
        return 1;
    }
    api.settop(L, -3);
    return 0;
}

/*
 * The message handler of calls from the host. A light C function costs less to push than the runtime's Lua handler
 * read from the registry, and most calls raise nothing. On an error it runs that handler (the guard's first one) on
 * the message, with the level of the function that raised as its traceback sees it (this frame is one more), and
 * answers its result, as the Lua handler does as the message handler itself.
 */
static int rb_msgh(lua_State *L)
{
    void *ud = NULL;
    api.getallocf(L, &ud);
    struct rb_guard *g = (struct rb_guard *)ud;
    api.settop(L, 1);
    if (g == NULL)
        return 1;
    api.rawgeti(L, RB_REGISTRYINDEX, g->handlers[0]);
    api.pushvalue(L, 1);
    api.pushinteger(L, 3);
    api.callk(L, 2, 1, 0, NULL);
    return 1;
}

/*
 * The start of a call from the host: the message handler (which runs the state's error handler) and the function
 * (registry reference `fn`), pushed where the host then pushes the arguments. Answers the stack top before them;
 * -1, with the stack as it was, when `fn` holds no function; -2, with nothing pushed, when the top lies above `room`
 * (the highest top known to have room for a call: the host makes room and starts again); -3, with nothing pushed,
 * when the calling thread is not the state's own, whose flag is `owner` (each thread has its own flag, so its
 * address tells the thread). One call from the host in place of four; it neither allocates nor runs Lua code (a
 * light C function and a raw read of the registry).
 */
int rb_begin(lua_State *L, int fn, int room, const int *owner)
{
    if (owner != &rb_lua_running)
        return -3;
    int top = api.gettop(L);
    if (top > room)
        return -2;
    api.pushcclosure(L, rb_msgh, 0);
    if (fn == 0 || api.rawgeti(L, RB_REGISTRYINDEX, fn) != RB_TFUNCTION) {
        api.settop(L, top);
        return -1;
    }
    return top;
}

/* The failure answer (false and a message, or less): the message, nil when there is none, is raised as it stands. */
static int rb_fail(lua_State *L, int n)
{
    if (n >= 2)
        api.settop(L, api.gettop(L) - n + 2);
    else
        api.pushnil(L);
    return api.error(L);
}

/*
 * The managed function answered n: its results alone (RB_RESULTS_ONLY and their count), true and its results, or
 * false and a message. On failure the message (nil when there is none) is raised as it stands; on success the
 * answer's first `keep` results stay on top (-1: all), and the count of values returned to Lua is given back.
 */
static int rb_finish(lua_State *L, int n, int keep)
{
    int r;
    if (n & RB_RESULTS_ONLY)
        r = n & ~RB_RESULTS_ONLY;
    else if (n >= 1 && api.toboolean(L, -n))
        r = n - 1;
    else
        return rb_fail(L, n);
    /* Lua takes a C function's results from the top of the stack (a leading true stays below them). */
    if (keep < 0)
        return r;
    if (keep == 0 || r == 1)
        return keep;
    if (r > 1)
        api.settop(L, api.gettop(L) - r + 1);
    else
        api.pushnil(L);
    return 1;
}

/* Upvalue 1 of a trampoline: the managed entry point. Only the runtime makes these closures; a missing one raises. */
static rb_cfunction rb_target(lua_State *L)
{
    rb_cfunction target = (rb_cfunction)api.touserdata(L, RB_UPVALUE(1));
    if (target == NULL) {
        api.pushstring(L, "invalid host function");
        api.error(L);
    }
    return target;
}

static int rb_call(lua_State *L, int keep)
{
    return rb_finish(L, rb_host(L, rb_target(L)), keep);
}

/*
 * For the runtime's Lua-side lookups, which read every answer as true and the results, or false and a message:
 * upvalue 1 is the managed entry point, and a results-only answer gets its leading true here.
 */
int rb_call_answer(lua_State *L)
{
    int n = rb_host(L, rb_target(L));
    if (!(n & RB_RESULTS_ONLY))
        return n;
    int r = n & ~RB_RESULTS_ONLY;
    api.pushboolean(L, 1);
    api.rotate(L, -(r + 1), 1);
    return r + 1;
}

/* A function with no result; upvalue 1 is the managed entry point. */
int rb_call_none(lua_State *L)
{
    return rb_call(L, 0);
}

/* A function with one result. */
int rb_call_one(lua_State *L)
{
    return rb_call(L, 1);
}

/* A function whose results vary: every value after the leading true. */
int rb_call_any(lua_State *L)
{
    return rb_call(L, -1);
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
        return rb_finish(L, rb_host(L, getter), 1);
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
        return rb_finish(L, rb_host(L, getter), 1);
    }
    api.settop(L, 2);
    api.pushvalue(L, RB_UPVALUE(2));
    api.rotate(L, 1, 1);
    api.callk(L, 2, 1, 0, NULL);
    return 1;
}

/*
 * The setters of a __newindex by the address of their key string, so that a set finds its setter without a table
 * read. Short strings are interned, so a script's key of the same text is the very string the setters table holds,
 * and that table (an upvalue of the same closure) keeps every key alive: an address here stays that string's. Any
 * other key, a long string of the same text included, misses and takes the table read.
 */
struct rb_keys {
    unsigned mask;        /* slots - 1, slots a power of two at least twice the count */
    struct rb_key {
        const void *key;
        rb_cfunction fn;
    } slots[];
};

static unsigned rb_key_hash(const void *key)
{
    size_t h = (size_t)key;
    return (unsigned)((h >> 4) ^ (h >> 12));
}

static rb_cfunction rb_keys_find(const struct rb_keys *t, const void *key)
{
    if (key == NULL)
        return NULL;
    for (unsigned i = rb_key_hash(key) & t->mask;; i = (i + 1) & t->mask) {
        if (t->slots[i].key == key)
            return t->slots[i].fn;
        if (t->slots[i].key == NULL)
            return NULL;
    }
}

/*
 * Instance and type table __newindex: upvalue 1 is the setters (key -> managed entry point), upvalue 2 the Lua
 * fallback, upvalue 3 the same setters by key address (struct rb_keys).
 */
static int rb_newindex(lua_State *L)
{
    /*
     * A found key sits at position 2, so the stack holds at least the object and the key (the interpreter passes
     * exactly object, key and value): the copy below needs no cut of the stack first, and a missing value copies
     * as nil.
     */
    const struct rb_keys *keys = (const struct rb_keys *)api.touserdata(L, RB_UPVALUE(3));
    rb_cfunction setter = rb_keys_find(keys, api.topointer(L, 2));
    if (setter == NULL) {
        api.settop(L, 3);
        api.pushvalue(L, 2);
        if (api.rawget(L, RB_UPVALUE(1)) == RB_TLIGHTUSERDATA)
            setter = (rb_cfunction)api.touserdata(L, -1);
        api.settop(L, 3);
        if (setter == NULL) {
            api.pushvalue(L, RB_UPVALUE(2));
            api.rotate(L, 1, 1);
            api.callk(L, 3, 0, 0, NULL);
            return 0;
        }
    }
    /* (object, key, value) becomes (object, value, value): the setter reads positions 1 and 2 */
    api.copy(L, 3, 2);
    return rb_finish(L, rb_host(L, setter), 0);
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

/*
 * Called from Lua with (setters, fallback): answers the __newindex function over them. The setters table is not
 * changed afterwards; its string keys with a managed entry point go into the closure's table by key address.
 */
int rb_make_newindex(lua_State *L)
{
    api.settop(L, 2);
    unsigned count = 0;
    api.pushnil(L);
    while (api.next(L, 1)) {
        count++;
        api.settop(L, -2);
    }
    unsigned slots = 2;
    while (slots < 2 * count)
        slots *= 2;
    size_t size = sizeof(struct rb_keys) + slots * sizeof(struct rb_key);
    struct rb_keys *keys = (struct rb_keys *)api.newuserdatauv(L, size, 0);
    keys->mask = slots - 1;
    for (unsigned i = 0; i < slots; i++) {
        keys->slots[i].key = NULL;
        keys->slots[i].fn = NULL;
    }
    api.pushnil(L);
    while (api.next(L, 1)) {
        if (api.type(L, -2) == RB_TSTRING && api.type(L, -1) == RB_TLIGHTUSERDATA) {
            const void *key = api.topointer(L, -2);
            unsigned i = rb_key_hash(key) & keys->mask;
            while (keys->slots[i].key != NULL)
                i = (i + 1) & keys->mask;
            keys->slots[i].key = key;
            keys->slots[i].fn = (rb_cfunction)api.touserdata(L, -1);
        }
        api.settop(L, -2);
    }
    api.pushcclosure(L, rb_newindex, 3);
    return 1;
}
