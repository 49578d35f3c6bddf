/*
 * Holds the Lua chunk that prepares a state and returns the table M, through which types, enums
 * and value kinds are set up. A type is built in order: M.open makes a record, M.func and M.prop
 * fill it, and M.close turns it into metatables. M.close copies the parent's instance members as
 * they stand, so a base type must be complete before its derived types close, while static
 * lookup's fallback walks the parent chain on access. The chunk keeps the original library
 * functions in locals before it replaces the globals, so its wrappers still reach them; a capture
 * moved below its replacement would pick up the wrapper.
 */
namespace LuaBinding;

/// <summary>The Lua side of the runtime: assert wrappers, member lookup, value kinds, error handlers, loaders.</summary>
internal static class LuaHelperChunk
{
    public const string Name = "=LuaBinding";

    // Loaded once per state, in text mode, with the host functions as arguments.
    public const string Source = """
local gcobj, logerr, marker, hostload, nindex, nnewindex, nsindex, host = ...
-- With the native trampolines (nindex, nnewindex and nsindex given), host functions arrive as C functions that raise their
-- own failures, and instance and static lookups go through C functions that call property entry points directly.
local native = nindex ~= nil
local G = _ENV
local rawget, rawset, error, type, select, tostring, setmetatable, pairs, ipairs, next =
      rawget, rawset, error, type, select, tostring, setmetatable, pairs, ipairs, next
local traceback, gmatch, format, concat, assert = debug.traceback, string.gmatch, string.format, table.concat, assert
local rawload = load
-- A type table's metatable is protected from scripts; a type registered again (one list holding another) replaces it.
local forcemetatable = debug.setmetatable

local function chk(ok, ...)
  if not ok then error((...), 0) end
  return ...
end

local shapes = {
  [0] = function(f) return function(...) local ok, e = f(...) if not ok then error(e, 0) end end end,
  [1] = function(f) return function(...) local ok, r = f(...) if not ok then error(r, 0) end return r end end,
  [2] = function(f) return function(...) return chk(f(...)) end end,
}

-- Closures of fixed arity (a vararg function costs a call more): made from text once per shape and arity.
local fixed = {}
local function fixedshape(shape, n)
  local key = shape * 64 + n
  local mk = fixed[key]
  if mk == nil then
    local ps = {}
    for i = 1, n do ps[i] = "a" .. i end
    local p = concat(ps, ", ")
    local body = shape == 0 and ("local ok, e = f(" .. p .. ") if not ok then error(e, 0) end")
      or ("local ok, r = f(" .. p .. ") if not ok then error(r, 0) end return r")
    local src = "local error = ... return function(f) return function(" .. p .. ") " .. body .. " end end"
    mk = assert(rawload(src, "=LuaBinding", "t"))(error)
    fixed[key] = mk
  end
  return mk
end

local M = {}

function M.open(path)
  local t = G
  for part in gmatch(path, "[^%.]+") do
    local n = rawget(t, part)
    if n == nil then n = {} rawset(t, part, n) end
    t = n
  end
  return { T = t, path = path, methods = {}, getters = {}, setters = {}, declared = {},
           ngetters = {}, nsetters = {}, nsget = {}, nsset = {}, sget = {}, sset = {}, sfuncs = {}, sdeclared = {} }
end

function M.func(rec, name, f, shape, static, arity)
  local w
  if native then w = f
  elseif arity >= 0 and arity < 64 and shape ~= 2 then w = fixedshape(shape, arity)(f) else w = shapes[shape](f) end
  if static then rec.sfuncs[name] = w rec.sdeclared[name] = true
  else rec.methods[name] = w rec.declared[name] = true end
end

function M.prop(rec, name, g, s, static, ng, ns)
  if static then
    rec.sget[name] = g rec.sset[name] = s rec.sdeclared[name] = true
    rec.nsget[name] = ng rec.nsset[name] = ns
  else
    rec.getters[name] = g rec.setters[name] = s rec.declared[name] = true
    rec.ngetters[name] = ng rec.nsetters[name] = ns
  end
end

function M.close(rec, ctor, parent, typeid)
  local methods, getters, setters, declared = rec.methods, rec.getters, rec.setters, rec.declared
  local ngetters, nsetters = rec.ngetters, rec.nsetters
  rec.parent = parent
  if parent then
    local pm, pg, ps, png, pns = parent.methods, parent.getters, parent.setters, parent.ngetters, parent.nsetters
    for k in pairs(parent.declared) do
      if not declared[k] then
        declared[k] = true
        methods[k], getters[k], setters[k] = pm[k], pg[k], ps[k]
        ngetters[k], nsetters[k] = png[k], pns[k]
      end
    end
  end
  local inst = {}
  for k, v in pairs(methods) do inst[k] = v end
  inst.__name = rec.path
  local index = function(o, k)
    local v = methods[k]
    if v ~= nil then return v end
    local g = getters[k]
    if g ~= nil then
      local ok, r = g(o)
      if ok then return r end
      error(r, 0)
    end
    if declared[k] then error("property " .. tostring(k) .. " is write only") end
    error("Can not find " .. tostring(k))
  end
  local newindex = function(o, k, v)
    local s = setters[k]
    if s ~= nil then
      local ok, e = s(o, v)
      if not ok then error(e, 0) end
      return
    end
    if declared[k] and methods[k] == nil then error("property " .. tostring(k) .. " is read only") end
    error("can not find " .. tostring(k))
  end
  if next(getters) == nil then
    -- No instance getter, its own or a base type's: the methods sit in a plain table that the interpreter reads
    -- without a call, and only a key it lacks reaches the lookup, for its error (which needs the key alone).
    local plain = {}
    for k, v in pairs(methods) do plain[k] = v end
    inst.__index = setmetatable(plain, { __index = index })
  elseif native then
    inst.__index = nindex(methods, ngetters, index)
  else
    inst.__index = index
  end
  inst.__newindex = native and nnewindex(nsetters, newindex) or newindex
  inst.__gc = gcobj
  -- A type with a Count property (the lists, JSON nodes) answers the length operator with it.
  local count = getters.Count
  if count ~= nil then
    inst.__len = function(o)
      local ok, r = count(o)
      if ok then return r end
      error(r, 0)
    end
  end
  inst[marker] = typeid
  -- Scripts see a stand-in that names the type, never the table the runtime looks members up in.
  inst.__metatable = { __name = rec.path }
  rec.inst = inst

  local T = rec.T
  local mt = { __name = rec.path, __metatable = false }
  local sindex = function(t, k)
    local r = rec
    repeat
      if r.sdeclared[k] then
        local g = r.sget[k]
        if g ~= nil then
          local ok, v = g()
          if ok then return v end
          error(v, 0)
        end
        local v = r.sfuncs[k]
        if v ~= nil then return v end
        if r.sset[k] ~= nil then error("property " .. tostring(k) .. " is write only") end
      end
      r = r.parent
    until r == nil
    -- An instance method read from the type table (its own or a base type's), called with the object first:
    -- Base.method(obj, ...) as a script calls a base type's member.
    local m = methods[k]
    if m ~= nil then return m end
    error("Can not find " .. tostring(k))
  end
  local snewindex = function(t, k, v)
    local r = rec
    repeat
      if r.sdeclared[k] then
        local s = r.sset[k]
        if s ~= nil then
          local ok, e = s(t, v)
          if not ok then error(e, 0) end
          return
        end
        if r.sget[k] ~= nil then error("property " .. tostring(k) .. " is read only") end
      end
      r = r.parent
    until r == nil
    error("can not find " .. tostring(k))
  end
  -- Static functions live beside the type table, not in it, so that a script's assignment reaches __newindex and
  -- cannot replace them; each name resolves to its nearest declaring type.
  local sf, sg, ss, seen, r = {}, {}, {}, {}, rec
  repeat
    for k in pairs(r.sdeclared) do
      if not seen[k] then
        seen[k] = true
        sf[k], sg[k], ss[k] = r.sfuncs[k], r.nsget[k], r.nsset[k]
      end
    end
    r = r.parent
  until r == nil
  if native then
    mt.__index = nindex(sf, sg, sindex)
    mt.__newindex = nnewindex(ss, snewindex)
  else
    mt.__index = setmetatable(sf, { __index = sindex })
    mt.__newindex = snewindex
  end
  if ctor then mt.__call = native and ctor or shapes[1](ctor)
  else mt.__call = function() error("Can't new this object", 0) end end
  forcemetatable(T, mt)
  return inst
end

function M.enum(path, names, values)
  local t = M.open(path).T
  for i = 1, #names do rawset(t, names[i], values[i]) end
end

-- Value tables: components in array slots, a metatable naming the kind, field names for the components, and
-- the kind's methods and computed fields (getters called with the table) as the host's engine list fills them in.
local function valuekind(name, fields)
  local idx = {}
  for i, f in ipairs(fields) do idx[f] = i end
  local methods, getters = {}, {}
  -- Every value of the kind shares this table: scripts see a stand-in that names the kind, so that none can put a
  -- __gc (or anything else) on it for every vector the host pushes after.
  local mt = { __name = name, methods = methods, getters = getters, __metatable = { __name = name } }
  mt.__index = function(t, k)
    local i = idx[k]
    if i then return rawget(t, i) end
    local g = getters[k]
    if g ~= nil then return g(t) end
    return methods[k]
  end
  mt.__newindex = function(t, k, v)
    local i = idx[k]
    if i then rawset(t, i, v) else rawset(t, k, v) end
  end
  return mt
end
M.kinds = {
  valuekind("Vector2", { "x", "y" }),
  valuekind("Vector3", { "x", "y", "z" }),
  valuekind("Vector4", { "x", "y", "z", "w" }),
  valuekind("Quaternion", { "x", "y", "z", "w" }),
  valuekind("Color", { "r", "g", "b", "a" }),
}

-- Error handler of host-to-Lua calls: log the script's traceback (the host's frames tell its author nothing), return
-- nothing. The native library's message handler runs it with the level of the function that raised, past its frame.
function M.onerror(msg, level)
  logerr(traceback(tostring(msg), level or 2))
end

-- Error handler of chunks run by the host: hand the traceback back as the error value.
function M.trace(msg)
  return traceback(tostring(msg), 2)
end

M.fids = setmetatable({}, { __mode = "k" })
M.cache = setmetatable({}, { __mode = "v" })

-- What scripts reach of the process. The debug library, string.dump, commands, native libraries and C searchers
-- are gone; files are confined to the host's storage folders; os.exit asks the host to quit.
local confine, quit, enter, leave = host.confine, host.quit, host.enter, host.leave
local rawsethook, getinfo = debug.sethook, debug.getinfo
local NOSTDIN = "standard input is not available to scripts"
local function named(v) local t = type(v) return t == "string" or t == "number" end

-- Chunks load as text only, whichever way a script asks for them.
local rawloadfile = loadfile
G.load = function(chunk, name, mode, ...)
  if select('#', ...) > 0 then return rawload(chunk, name, "t", ...) end
  return rawload(chunk, name, "t")
end
local function loadfile(name, mode, ...)
  if name == nil then return nil, NOSTDIN end
  if not named(name) then return rawloadfile(name, "t", ...) end
  local full, err = confine(name)
  if full == nil then return nil, err end
  if select('#', ...) > 0 then return rawloadfile(full, "t", ...) end
  return rawloadfile(full, "t")
end
G.loadfile = loadfile
G.dofile = function(name)
  local f, err = loadfile(name)
  if not f then error(err, 0) end
  return f()
end

-- require: the preload table, then the host's script loader (text chunks only).
if package and package.searchers then
  local preload = package.searchers[1]
  package.searchers = {
    preload,
    function(name)
      local text = hostload(name)
      if text == nil then return "\n\tno script '" .. name .. "'" end
      local f, err = rawload(text, "@" .. name, "t")
      if not f then error(format("error loading module '%s':\n\t%s", name, err), 0) end
      return f, name
    end,
  }
  package.loadlib, package.searchpath = nil, nil
end

do
  local open, lines, input, output, read = io.open, io.lines, io.input, io.output, io.read
  local remove, rename = os.remove, os.rename
  local stdin = io.stdin
  io.popen, io.tmpfile, io.stdin = nil, nil, nil
  io.open = function(name, ...)
    if not named(name) then return open(name, ...) end
    local full, err = confine(name)
    if full == nil then return nil, err end
    return open(full, ...)
  end
  io.lines = function(name, ...)
    if name == nil then
      if input() == stdin then error(NOSTDIN, 2) end
      return lines(nil, ...)
    end
    if not named(name) then return lines(name, ...) end
    local full, err = confine(name)
    if full == nil then error(err, 2) end
    return lines(full, ...)
  end
  io.read = function(...)
    if input() == stdin then error(NOSTDIN, 2) end
    return read(...)
  end
  io.input = function(f)
    if named(f) then
      local full, err = confine(f)
      if full == nil then error(err, 2) end
      return input(full)
    end
    if f == nil then
      local cur = input()
      if cur == stdin then return nil end
      return cur
    end
    return input(f)
  end
  io.output = function(f)
    if named(f) then
      local full, err = confine(f)
      if full == nil then error(err, 2) end
      return output(full)
    end
    return output(f)
  end
  os.execute, os.tmpname = nil, nil
  -- The host's environment may hold secrets.
  os.getenv = function() return nil end
  os.exit = function(code) quit(code) end
  os.remove = function(name)
    if not named(name) then return remove(name) end
    local full, err = confine(name)
    if full == nil then return nil, err end
    return remove(full)
  end
  os.rename = function(a, b)
    if not named(a) or not named(b) then return rename(a, b) end
    local fa, ea = confine(a)
    if fa == nil then return nil, ea end
    local fb, eb = confine(b)
    if fb == nil then return nil, eb end
    return rename(fa, fb)
  end
end

-- A call into Lua that is to be stopped (past its time) raises from a count hook. With the native library the hook
-- is a C function; without it the debug library's hook calls this function, which every coroutine is given too.
local stophook
if not native then
  local stopreason = host.stopreason
  stophook = function()
    local msg = stopreason()
    if msg == nil then return end
    -- The runtime's error handlers finish, so the stopped call is logged with its traceback.
    local info = getinfo(2, "f")
    local f = info and info.func
    if f == M.onerror or f == M.trace then return end
    error(msg, 0)
  end
end

-- A stop raised from the hook runs the message handler with hooks still off, so a script's handler could not be
-- stopped: while a stop is on, xpcall hands the error on without it.
do
  local rawxpcall, stopping = xpcall, host.stopping
  G.xpcall = function(f, h, ...)
    if type(h) ~= "function" then return rawxpcall(f, h, ...) end
    return rawxpcall(f, function(e) if stopping() then return e end return h(e) end, ...)
  end
end

-- Coroutines the scripts resume are known to the runtime while they run, so a stop reaches the one running.
do
  local create, resume, status, close = coroutine.create, coroutine.resume, coroutine.status, coroutine.close
  local function track(co)
    if stophook then rawsethook(co, stophook, "", 0) end
    return co
  end
  local function run(co, ...)
    if type(co) ~= "thread" then return resume(co, ...) end
    enter(co)
    return leave(resume(co, ...))
  end
  -- Closing runs the coroutine's pending __close handlers in it: it is a running thread while it does.
  local function closeco(co)
    if type(co) ~= "thread" then return close(co) end
    enter(co)
    return leave(close(co))
  end
  local function unwrap(co, ok, ...)
    if ok then return ... end
    local e = ...
    if status(co) == "dead" then
      local _, ce = closeco(co)
      if ce ~= nil then e = ce end
    end
    if type(e) == "string" then error(e, 2) end
    error(e, 0)
  end
  coroutine.create = function(f) return track(create(f)) end
  coroutine.resume = run
  coroutine.close = closeco
  coroutine.wrap = function(f)
    local co = track(create(f))
    return function(...) return unwrap(co, run(co, ...)) end
  end

  -- Lua runs finalizers with hooks off, so a script's __gc would be out of the stop's reach: setmetatable gives a
  -- metatable's __gc function a stand-in that runs it in a coroutine of its own, where the stop reaches it.
  local rawsetmetatable = setmetatable
  local standins = rawsetmetatable({}, { __mode = "k" })
  -- The finalizer runs as Lua code even when a host push set off the collection, so the memory limit holds for it.
  local strict = host.strict
  local function runfinalizer(co, o)
    enter(co)
    return leave(resume(co, o))
  end
  local function finalize(f, o)
    local co = track(create(f))
    local done, ok, e = strict(runfinalizer, co, o)
    if not done then ok, e = false, ok end
    if not ok then logerr("error in __gc: " .. (type(e) == "string" and e or type(e))) end
  end
  G.setmetatable = function(t, mt)
    if type(mt) == "table" then
      local f = rawget(mt, "__gc")
      if type(f) == "function" and not standins[f] then
        local w = function(o) finalize(f, o) end
        standins[w] = true
        rawset(mt, "__gc", w)
      end
    end
    return rawsetmetatable(t, mt)
  end
end

string.dump = nil
G.debug = { traceback = traceback }
package.loaded.debug = G.debug
-- The debug library's hook stays on this thread for the host to take (and turn off) once the chunk has run.
if stophook then rawsethook(stophook, "", 0x7fffffff) end

return M
""";
}
