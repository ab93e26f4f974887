/*
 * Holds the Lua chunk that receives the host's callbacks and the failure mark E, removes or
 * replaces library functions, and returns the table B for the host to use. buildCS splits dotted
 * paths into nested tables and calls newClass for each type; newInstanceMeta makes the metatable
 * for instances. Both get their lookups from members, which asks resolve about a name on first use
 * and keeps the answer in its closure. Callbacks pass through wrap, where a reported failure
 * becomes a Lua error. The chunk leaves package.searchers empty, so require finds unloaded scripts
 * only after setSearcher has been called.
 */
namespace Tarnwick.Platform.Lua;

/// <summary>
/// The Lua half of the binding, run once per runtime before any script. It locks the standard library down,
/// and it holds the small wrappers that turn a .NET callback's failure values into a Lua error: a .NET
/// callback never raises by itself (a longjmp out of managed code would skip its finally blocks).
/// </summary>
internal static class LuaBootstrap
{
    /// <summary>
    /// The leading "=" makes Lua show the rest of the name verbatim, so messages and tracebacks
    /// read "[binding]:12:", with the line counted inside Source. The wrappers that fixed generates
    /// are loaded under the same literal, written again inside Source, so a rename has to change
    /// both or traces will show two names. Scripts found through setSearcher get an "@" prefix
    /// instead, which presents their key as a file name.
    /// </summary>
    public const string ChunkName = "=[binding]";

    /// <summary>
    /// The argument order in the first line is a contract with the host. The locals below it must
    /// be taken before the globals are cleared: traceback and rawload are still needed afterwards.
    /// A failing callback returns E and then a message, which must not be nil, as fixed tests it
    /// first. For arity 2, fixed generates function(a1, a2); arities outside 0 to 8 use varargs and
    /// check. In members, known stops a second resolve of a missing name, and false marks an
    /// accessor that does not exist: reading an unknown member gives nil, writing one raises. Lists
    /// send numeric keys to the "[]" accessors.
    /// </summary>
    public const string Source = """
local resolve, gcobj, eqobj, tostr, logInfo, E = ...
local rawload, traceback = load, debug.traceback
local error, type, select, tostring, setmetatable, pcall, rawget = error, type, select, tostring, setmetatable, pcall, rawget
local concat = table.concat

-- The sandbox: no file system, no processes, no native libraries, no debug access, text chunks only.
debug = nil
package.loaded.debug = nil
for _, k in ipairs({ "execute", "exit", "getenv", "remove", "rename", "setlocale", "tmpname" }) do os[k] = nil end
package.loadlib = nil
package.cpath = nil
package.path = ""
package.searchpath = nil
package.searchers = {}
dofile = nil
loadfile = nil
string.dump = nil
load = function(chunk, chunkname, mode, ...)
  if select("#", ...) > 0 then return rawload(chunk, chunkname, "t", ...) end
  return rawload(chunk, chunkname, "t")
end
print = function(...)
  local n = select("#", ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  logInfo(concat(parts, "\t"))
end

local B = {}

function B.traceback(m)
  if type(m) ~= "string" then
    local ok, s = pcall(tostring, m)
    m = (ok and type(s) == "string") and s or ("(error object is a " .. type(m) .. " value)")
  end
  return traceback(m, 2)
end

local function check(r, ...)
  if r == E then error((...), 2) end
  return r, ...
end

local makers = {}
local function fixed(n)
  local make = makers[n]
  if make == nil then
    local names = {}
    for i = 1, n do names[i] = "a" .. i end
    local p = concat(names, ", ")
    -- A fixed-arity callback gives at most one value, so a second one means a failure: testing it first
    -- keeps the comparison with the mark off the path of every successful call.
    make = rawload("local cf, E, error = ... return function(" .. p .. ") local r, m = cf(" .. p ..
      ") if m and r == E then error(m, 2) end return r end", "=[binding]", "t")
    makers[n] = make
  end
  return make
end

-- A .NET callback as Lua sees it: a plain function that raises what the callback reported.
local function wrap(cf, arity)
  if arity ~= nil and arity >= 0 and arity <= 8 then return fixed(arity)(cf, E, error) end
  return function(...) return check(cf(...)) end
end
B.wrap = wrap

local function members(typeId, isStatic, name)
  local methods, getters, setters, known = {}, {}, {}, {}
  local selfArgs = isStatic and 0 or 1
  local function learn(k)
    known[k] = true
    local kind, a, b, arity = resolve(typeId, k, isStatic)
    if kind == E then error(a, 3) end
    if kind == 1 then methods[k] = wrap(a, arity)
    elseif kind == 2 then
      getters[k] = a and wrap(a, selfArgs) or false
      setters[k] = b and wrap(b, selfArgs + 1) or false
    elseif kind == 3 then methods[k] = a
    end
  end
  local function get(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g == nil and type(k) == "string" and not known[k] then
      learn(k)
      m = methods[k]
      if m ~= nil then return m end
      g = getters[k]
    end
    if g then
      if isStatic then return g() end
      return g(o)
    end
    return nil
  end
  local function set(o, k, v)
    local s = setters[k]
    if s == nil and type(k) == "string" and not known[k] then
      learn(k)
      s = setters[k]
    end
    if s then
      if isStatic then return s(v) end
      return s(o, v)
    end
    error(name .. " has no writable member '" .. tostring(k) .. "'", 2)
  end
  return get, set, methods
end

function B.newInstanceMeta(typeId, name, isList)
  local get, set, methods = members(typeId, false, name)
  local mt = { __name = name, __metatable = false, __gc = gcobj, __eq = eqobj, __tostring = tostr }
  if isList then
    local kind, a, b = resolve(typeId, "[]", false)
    local getItem = wrap(a, 2)
    local setItem = b and wrap(b, 3)
    mt.__index = function(o, k)
      if type(k) == "number" then return getItem(o, k) end
      return get(o, k)
    end
    mt.__newindex = function(o, k, v)
      if type(k) == "number" and setItem then return setItem(o, k, v) end
      return set(o, k, v)
    end
    mt.__len = function(o) return get(o, "Count") end
  else
    mt.__index = get
    mt.__newindex = set
  end
  return mt
end

local classIds, classById = {}, {}
B.classIds = classIds
B.classById = classById

function B.newClass(typeId, name)
  local get, set = members(typeId, true, name)
  local ctor
  local cls = setmetatable({}, {
    __name = name,
    __metatable = false,
    __index = get,
    __newindex = set,
    __call = function(_, ...)
      if ctor == nil then
        local kind, a, b, arity = resolve(typeId, ".ctor", true)
        if kind ~= 1 then error(name .. " has no public constructor", 2) end
        ctor = wrap(a, arity)
      end
      return ctor(...)
    end,
    __tostring = function() return name end,
  })
  classIds[cls] = typeId
  classById[typeId] = cls
  return cls
end

-- entries: path1, id1, path2, id2, ...
function B.buildCS(entries)
  local CS = {}
  for i = 1, #entries, 2 do
    local path, id = entries[i], entries[i + 1]
    local t, last = CS, nil
    for part in path:gmatch("[^%.]+") do
      if last ~= nil then
        local sub = rawget(t, last)
        if sub == nil then sub = {}; t[last] = sub end
        t = sub
      end
      last = part
    end
    t[last] = B.newClass(id, path)
  end
  return CS
end

-- The host's module searcher: find(name) gives the script's source and its key, or nil and the key.
function B.setSearcher(find)
  package.searchers = {
    function(name)
      local src, key = find(name)
      if src == E then error(key, 2) end
      if src == nil then return "no script '" .. tostring(key) .. "' in the script dictionary" end
      local f, err = rawload(src, "@" .. key, "t")
      if f == nil then error("error loading module '" .. name .. "' from script '" .. key .. "':\n\t" .. err, 2) end
      return f, key
    end
  }
end

function B.get(t, k) return t[k] end
function B.set(t, k, v) t[k] = v end
function B.len(t) return #t end
function B.call(t, name, ...) return t[name](...) end

return B
""";
}
