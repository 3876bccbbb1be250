-- The Lua half of the binding: class tables and metatables of host types, collections, the loader for
-- require, print, and the message handler of protected calls. Run once per state before any class is
-- bound. Host functions never raise errors themselves (an error cannot cross the host's frames): they
-- return the marker ERR and a message, and the wrappers below raise the error in Lua.
local ERR, host = ...

local error, type, tostring, rawget, rawset, setmetatable, getmetatable, pairs, select =
      error, type, tostring, rawget, rawset, setmetatable, getmetatable, pairs, select
local concat, traceback = table.concat, debug.traceback

local B = { log = host.log, frame = host.frame }

-- With host.raising, the C functions of methods, static functions and constructors sit behind native stubs
-- and raise their own errors (at the caller's position, as error(e, 2) in a wrapper would): scripts call
-- them as they are. Getters, setters and the host table's functions always return ERR and a message.
local raising = host.raising

-- The message handler of protected calls: the error and the stack from the function that raised it. Not a
-- tail call: level 1 is this handler, so level 2 is the erring function (a tail call would drop its frame).
function B.traceback(e)
  if type(e) ~= "string" then e = tostring(e) end
  local text = traceback(e, 2)
  return text
end

B.cache = setmetatable({}, { __mode = "v" })

local function wrap(f)
  return function(...)
    local r, e = f(...)
    if r == ERR then error(e, 2) end
    return r
  end
end
B.wrap = wrap
-- A function of a method, static function or constructor as scripts get it.
local function method(f)
  if raising then return f end
  return wrap(f)
end

-- print goes to the host's log at information level.
local log = host.log
print = function(...)
  local n = select("#", ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  log(0, concat(parts, "\t"))
end

-- pairs honours __pairs, so host collections iterate like tables.
local rawpairs = pairs
_G.pairs = function(t)
  local mt = getmetatable(t)
  local p = type(mt) == "table" and rawget(mt, "__pairs") or nil
  if p then return p(t) end
  return rawpairs(t)
end

-- Leaf methods (LuaMemberAttribute.Leaf) are also called through typed C entries with LuaJIT's FFI, which the
-- JIT compiles into the calling trace (a call of a C function through the Lua C interface ends a trace). The
-- Lua function of a leaf checks what it was given (self of the class, plain numbers and booleans, the exact
-- count), reads the handle out of self's memory and calls the entry; anything else goes to the general C
-- function, so results and error messages are those of the general path. The entry never raises: it sets the
-- status word (1: the method threw, leaferror gives the message; 2: no such object, call the general path).
-- Without the FFI or with the JIT off at start, leaves are bound like every method.
local leaf
local ffi = jit and jit.status() and select(2, pcall(require, "ffi"))
if type(ffi) == "table" then
  local cast, status, state, leaferror = ffi.cast, ffi.cast("int32_t *", host.leafstatus), host.leafstate, host.leaferror
  local block = ffi.typeof("const struct { uint32_t marker; int32_t id; } *")
  local ctypes = { d = "double", f = "float", i = "int32_t", l = "int64_t", b = "bool" }
  -- A long comes back as a double: the FFI would box a 64-bit integer result as a cdata.
  local results = { d = "double", f = "float", i = "int32_t", l = "double", b = "bool", v = "void" }
  local checks = {
    d = 'type(%s) == "number"',
    f = 'type(%s) == "number"',
    -- The ranges the general path accepts after truncation; values at the edges just take the general path.
    i = 'type(%s) == "number" and %s > -2147483649 and %s < 2147483648',
    l = 'type(%s) == "number" and %s >= -9007199254740992 and %s <= 9007199254740992',
    b = 'type(%s) == "boolean"',
  }

  -- The maker of the Lua functions of one shape ("d:dd"; instance or static) and the C type of its entries.
  local function compile(shape, instance)
    local result, params = shape:match("^(%a):(%a*)$")
    local vars, tests, args, cparams = {}, {}, { "state" }, { "int32_t" }
    if instance then
      vars[1] = "self"
      tests[1] = "rawequal(getmetatable(self), mt)"
      args[2] = "cast(block, self).id"
      cparams[2] = "int32_t"
    end
    for i = 1, #params do
      local code, name = params:sub(i, i), "a" .. i
      vars[#vars + 1] = name
      tests[#tests + 1] = (checks[code]:gsub("%%s", name))
      args[#args + 1] = name
      cparams[#cparams + 1] = ctypes[code]
    end
    table.insert(tests, 1, 'select("#", ...) == ' .. #vars)
    local source = concat({
      "local select, type, rawequal, getmetatable, error, cast, block, status, state, leaferror, ERR = ...",
      "return function(entry, f, mt)",
      "  return function(...)",
      #vars > 0 and "    local " .. concat(vars, ", ") .. " = ..." or "",
      "    if " .. concat(tests, " and ") .. " then",
      "      local r = entry(" .. concat(args, ", ") .. ")",
      "      local s = status[0]",
      -- A void method gives no value, as its C function does when it raises its own errors.
      (raising and result == "v") and "      if s == 0 then return end" or "      if s == 0 then return r end",
      "      if s == 1 then error(leaferror(), 2) end",
      "      status[0] = 0",
      "    end",
      -- A tail call: a raising function then reports the position of the leaf's caller.
      raising and "    return f(...)" or "    local r, e = f(...) if r == ERR then error(e, 2) end return r",
      "  end",
      "end",
    }, "\n")
    local chunk = assert(loadstring(source, "=Pavrin/leaf " .. (instance and "" or "static ") .. shape))
    local make = chunk(select, type, rawequal, getmetatable, error, cast, block, status, state, leaferror, ERR)
    return make, ffi.typeof(results[result] .. " (*)(" .. concat(cparams, ", ") .. ")")
  end

  local makers = {}
  -- d = { entry, shape, f }: the typed entry, its shape and the general C function; mt: the metatable self
  -- must have (nil for static methods).
  leaf = function(d, mt)
    local key = (mt and "" or "static ") .. d[2]
    local m = makers[key]
    if m == nil then
      local make, ctype = compile(d[2], mt ~= nil)
      m = { make, ctype }
      makers[key] = m
    end
    return m[1](cast(m[2], d[1]), d[3], mt)
  end
end

-- Scripts through the host's loader (and its search paths) come first.
local load = host.load
table.insert(package.loaders, 1, function(name)
  local f, e = load(name)
  if f == ERR then error(e, 2) end
  if f == nil then return e end
  return f
end)

local function namespace(path)
  local t, last = _G, nil
  for part in path:gmatch("[^%.]+") do
    if last then
      local nt = rawget(t, last)
      if nt == nil then nt = {}; rawset(t, last, nt) end
      t = nt
    end
    last = part
  end
  return t, last
end
B.namespace = namespace

local gc, eq, str = host.gc, host.eq, host.tostring

-- The __index and __newindex functions of one class. Every class gets them as closures of prototypes of its
-- own, loaded from the bytecode of this maker (which has no upvalues, so it dumps whole): LuaJIT compiles a
-- lookup through a closure whose prototype has one instance with its upvalues as constants, while closures
-- that share a prototype are checked by prototype and read their upvalues on every call.
local accessors = string.dump(function(cname, methods, getters, setters, ERR, error, tostring)
  local function index(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then
      local v, e = g(o)
      if v == ERR then error(e, 2) end
      return v
    end
    error(cname .. " has no member named '" .. tostring(k) .. "'", 2)
  end
  local function newindex(o, k, v)
    local s = setters[k]
    if s ~= nil then
      local r, e = s(o, v)
      if r == ERR then error(e, 2) end
      return
    end
    if getters[k] ~= nil then error(cname .. "." .. tostring(k) .. " is read-only", 2) end
    error(cname .. " has no writable member named '" .. tostring(k) .. "'", 2)
  end
  return index, newindex
end)

local function instance_mt(cname, methods, getters, setters)
  local mt = { __name = cname, __methods = methods, __getters = getters, __setters = setters,
               __gc = gc, __eq = eq, __tostring = str }
  local make = assert(loadstring(accessors, "=Pavrin/binding.lua"))
  mt.__index, mt.__newindex = make(cname, methods, getters, setters, ERR, error, tostring)
  return mt
end

-- decl: path, methods, getters, setters, smethods, sgetters, ssetters, ctor, enum, static (no instances),
-- base (the base class's instance metatable), baseclass (its class table), and leaves and sleaves (instance
-- and static leaf methods: name -> { entry, shape }, besides their general C functions in methods/smethods).
function B.class(decl)
  local cname = decl.path
  local mt
  if not decl.static then
    local methods, getters, setters, leaves = {}, {}, {}, {}
    mt = instance_mt(cname, methods, getters, setters)
    mt.__leaves = leaves
    local base = decl.base
    if base then
      for k, v in rawpairs(base.__methods) do methods[k] = v end
      for k, v in rawpairs(base.__getters) do getters[k] = v end
      for k, v in rawpairs(base.__setters) do setters[k] = v end
      -- The Lua function of a leaf checks self's metatable: inherited leaves get one for this metatable.
      for k, d in rawpairs(base.__leaves) do
        if leaf and decl.methods[k] == nil then
          leaves[k] = d
          methods[k] = leaf(d, mt)
        end
      end
    end
    for k, f in rawpairs(decl.methods) do methods[k] = method(f) end
    if leaf and decl.leaves then
      for k, d in rawpairs(decl.leaves) do
        d[3] = decl.methods[k]
        leaves[k] = d
        methods[k] = leaf(d, mt)
      end
    end
    for k, f in rawpairs(decl.getters) do getters[k] = f end
    for k, f in rawpairs(decl.setters) do setters[k] = f end
  end

  local parent, last = namespace(cname)
  local cls = rawget(parent, last)
  if type(cls) ~= "table" then cls = {}; rawset(parent, last, cls) end
  for k, f in rawpairs(decl.smethods) do rawset(cls, k, method(f)) end
  if leaf and decl.sleaves then
    for k, d in rawpairs(decl.sleaves) do
      d[3] = decl.smethods[k]
      rawset(cls, k, leaf(d, nil))
    end
  end
  if decl.enum then for k, v in rawpairs(decl.enum) do rawset(cls, k, v) end end
  local new
  local ctor = decl.ctor
  if ctor then
    new = method(ctor)
    rawset(cls, "New", new)
  end
  local sgetters, ssetters, baseclass = decl.sgetters, decl.ssetters, decl.baseclass
  local cmt = { __name = cname }
  cmt.__index = function(t, k)
    local g = sgetters[k]
    if g ~= nil then
      local v, e = g()
      if v == ERR then error(e, 2) end
      return v
    end
    if baseclass ~= nil then
      local v = rawget(baseclass, k)
      if v ~= nil then return v end
      local bg = getmetatable(baseclass).__sgetter
      if bg ~= nil and bg(k) then return baseclass[k] end
    end
    error(cname .. " has no static member named '" .. tostring(k) .. "'", 2)
  end
  cmt.__sgetter = function(k) return sgetters[k] ~= nil end
  cmt.__newindex = function(t, k, v)
    local s = ssetters[k]
    if s ~= nil then
      local r, e = s(v)
      if r == ERR then error(e, 2) end
      return
    end
    if sgetters[k] ~= nil then error(cname .. "." .. tostring(k) .. " is read-only", 2) end
    error(cname .. " has no writable static member named '" .. tostring(k) .. "'", 2)
  end
  if new then
    if raising then
      -- A tail call, so that an error names the line of Class(...).
      cmt.__call = function(_, ...) return ctor(...) end
    else
      cmt.__call = function(_, ...)
        local r, e = ctor(...)
        if r == ERR then error(e, 2) end
        return r
      end
    end
  end
  cmt.__tostring = function() return "class " .. cname end
  setmetatable(cls, cmt)
  if mt then mt.__class = cls end
  return mt, cls
end

-- Host objects of types that are not bound: identity, equality and tostring only.
B.object = instance_mt("object", {}, {}, {})

local count, cget, cset, snapshot, keys = host.count, host.cget, host.cset, host.snapshot, host.keys

local function cpairs(o)
  local s, e = snapshot(o)
  if s == ERR then error(e, 2) end
  local i, n = -1, s.n
  return function()
    i = i + 2
    if i > n then return nil end
    return s[i], s[i + 1]
  end
end

local function totable(o)
  local s, e = snapshot(o)
  if s == ERR then error(e, 2) end
  local t = {}
  if s.list then
    for i = 1, s.n, 2 do t[(i + 1) / 2] = s[i + 1] end
  else
    for i = 1, s.n, 2 do t[s[i]] = s[i + 1] end
  end
  return t
end

local function collection(cname, ismap)
  local methods = { ToTable = totable }
  if ismap then
    methods.ContainsKey = function(o, k) local v, e = cget(o, k, true) if v == ERR then error(e, 2) end return v end
    methods.Keys = function(o) local v, e = keys(o) if v == ERR then error(e, 2) end return v end
  end
  local mt = { __name = cname, __gc = gc, __eq = eq, __tostring = str, __pairs = cpairs,
               __len = function(o) return count(o) end }
  mt.__index = function(o, k)
    if ismap or type(k) == "number" then
      if not (ismap and (k == "Count" or methods[k] ~= nil)) then
        local v, e = cget(o, k)
        if v == ERR then error(e, 2) end
        return v
      end
    end
    if k == "Count" or k == "Length" then return count(o) end
    local m = methods[k]
    if m ~= nil then return m end
    error(cname .. " has no member named '" .. tostring(k) .. "'", 2)
  end
  mt.__newindex = function(o, k, v)
    if ismap or type(k) == "number" then
      local r, e = cset(o, k, v)
      if r == ERR then error(e, 2) end
      return
    end
    error(cname .. " has no writable member named '" .. tostring(k) .. "'", 2)
  end
  return mt
end
B.list = collection("list", false)
B.map = collection("map", true)

local dcall = host.dcall
B.delegate = instance_mt("delegate", {}, {}, {})
B.delegate.__call = function(d, ...)
  local r, e = dcall(d, ...)
  if r == ERR then error(e, 2) end
  return r
end

-- A host callback made from a function and a self value comes back to Lua as a function that passes the
-- self first, so handing it to the host again keeps the self.
function B.bindself(f, self)
  return function(...) return f(self, ...) end
end

return B
