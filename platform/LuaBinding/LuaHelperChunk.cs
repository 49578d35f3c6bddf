namespace LuaBinding;

/// <summary>The Lua side of the runtime: assert wrappers, member lookup, value kinds, error handlers, loaders.</summary>
internal static class LuaHelperChunk
{
    public const string Name = "=LuaBinding";

    // Loaded once per state, in text mode, with the host functions as arguments.
    public const string Source = """
local gcobj, logerr, report, marker, hostload, nindex, nnewindex, nsindex = ...
-- With the native trampolines (nindex, nnewindex and nsindex given), host functions arrive as C functions that raise their
-- own failures, and instance and static lookups go through C functions that call property entry points directly.
local native = nindex ~= nil
local G = _ENV
local rawget, rawset, error, type, select, tostring, setmetatable, pairs, ipairs =
      rawget, rawset, error, type, select, tostring, setmetatable, pairs, ipairs
local traceback, gmatch, format, concat, assert = debug.traceback, string.gmatch, string.format, table.concat, assert
local rawload = load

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
  if native then
    inst.__index = nindex(methods, ngetters, index)
    inst.__newindex = nnewindex(nsetters, newindex)
  else
    inst.__index = index
    inst.__newindex = newindex
  end
  inst.__gc = gcobj
  inst[marker] = typeid
  rec.inst = inst

  local T = rec.T
  local mt = { __name = rec.path }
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
  setmetatable(T, mt)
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
  local mt = { __name = name, methods = methods, getters = getters }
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

-- Error handler of host-to-Lua calls: log the traceback with the host's own report, return nothing.
function M.onerror(msg)
  logerr(traceback(tostring(msg), 2) .. "\n" .. tostring(report()))
end

-- Error handler of chunks run by the host: hand the traceback back as the error value.
function M.trace(msg)
  return traceback(tostring(msg), 2)
end

M.fids = setmetatable({}, { __mode = "k" })
M.cache = setmetatable({}, { __mode = "v" })

-- Chunks load as text only, whichever way a script asks for them.
local rawloadfile = loadfile
G.load = function(chunk, name, mode, ...)
  if select('#', ...) > 0 then return rawload(chunk, name, "t", ...) end
  return rawload(chunk, name, "t")
end
G.loadfile = function(name, mode, ...)
  if select('#', ...) > 0 then return rawloadfile(name, "t", ...) end
  return rawloadfile(name, "t")
end
G.dofile = function(name)
  local f, err = rawloadfile(name, "t")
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
end

return M
""";
}
