-- Reloads a changed script into the running state: reload(path, source) with the script's path below the
-- script folder ("Game/Counter.lua") and its new text. Returns what was done ("module", "script",
-- "unused") or nil and the error with its traceback; on an error the state is left as it was.
--
-- A loaded module's table is updated in place: its functions become the new ones, values the running app
-- holds stay (unless the module's __reload_before(module) returns false), keys the new code adds arrive,
-- nested tables are updated the same way and the new code's functions see the old table wherever they
-- name the new one. Globals the new code assigns are treated alike. Then every table, closure upvalue and
-- environment reachable from the registry and the globals that holds a replaced function gets the new one,
-- so that listeners and objects the app registered with the old functions call the new code.
local type, pairs, next, rawget, rawset, pcall, xpcall, loadstring, tostring, select =
  type, pairs, next, rawget, rawset, pcall, xpcall, loadstring, tostring, select
local getmetatable, setmetatable = debug.getmetatable, debug.setmetatable
local getupvalue, setupvalue, getregistry, getfenv = debug.getupvalue, debug.setupvalue, debug.getregistry, debug.getfenv
local traceback, loaded, G = debug.traceback, package.loaded, _G

-- old keeps its identity and takes new's content; swap records new table -> old table and old function ->
-- new function for the walk below.
local function patch(old, new, fresh, swap)
  if swap[new] ~= nil then return end
  swap[new] = old
  for k, v in next, new do
    local o = rawget(old, k)
    if type(v) == "function" then
      if type(o) == "function" and o ~= v then swap[o] = v end
      rawset(old, k, v)
    elseif type(v) == "table" and type(o) == "table" and o ~= v and getmetatable(v) == getmetatable(o)
      and swap[v] == nil then
      patch(o, v, fresh, swap)
    elseif type(v) == "table" and type(o) == "table" and swap[v] ~= nil then
      -- new points at a table of its own (M.__index = M): old keeps pointing at its own.
    elseif o == nil or fresh then
      rawset(old, k, v)
    end
  end
  local gone = {}
  for k, o in next, old do
    if rawget(new, k) == nil and (fresh or type(o) == "function") then gone[#gone + 1] = k end
  end
  for i = 1, #gone do rawset(old, gone[i], nil) end
  local mt = getmetatable(new)
  if mt ~= nil then setmetatable(old, swap[mt] or mt) end
end

-- Every value reachable from the registry and the globals: table values, metatables, function upvalues and
-- environments, userdata metatables and environments. Keys are not changed.
local function redirect(swap)
  local seen = { [swap] = true }
  seen[seen] = true
  local stack, n = { getregistry(), G }, 2
  while n > 0 do
    local x = stack[n]
    stack[n] = nil
    n = n - 1
    if not seen[x] then
      seen[x] = true
      local tx = type(x)
      if tx == "table" then
        for k, v in next, x do
          local r = swap[v]
          if r ~= nil then rawset(x, k, r); v = r end
          local tv = type(v)
          if (tv == "table" or tv == "function" or tv == "userdata") and not seen[v] then n = n + 1; stack[n] = v end
          local tk = type(k)
          if (tk == "table" or tk == "function" or tk == "userdata") and not seen[k] then n = n + 1; stack[n] = k end
        end
        local mt = getmetatable(x)
        if mt ~= nil and not seen[mt] then n = n + 1; stack[n] = mt end
      elseif tx == "function" then
        local i = 1
        while true do
          local name, v = getupvalue(x, i)
          if name == nil then break end
          local r = swap[v]
          if r ~= nil then setupvalue(x, i, r); v = r end
          local tv = type(v)
          if (tv == "table" or tv == "function" or tv == "userdata") and not seen[v] then n = n + 1; stack[n] = v end
          i = i + 1
        end
        local env = getfenv(x)
        if env ~= nil and not seen[env] then n = n + 1; stack[n] = env end
      elseif tx == "userdata" then
        local mt = getmetatable(x)
        if mt ~= nil and not seen[mt] then n = n + 1; stack[n] = mt end
        local env = getfenv(x)
        if env ~= nil and not seen[env] then n = n + 1; stack[n] = env end
      end
    end
  end
end

local function snapshot()
  local copy = {}
  for k, v in next, G do copy[k] = v end
  return copy
end

local function restore(before)
  local extra = {}
  for k in next, G do if before[k] == nil then extra[#extra + 1] = k end end
  for i = 1, #extra do rawset(G, extra[i], nil) end
  for k, v in next, before do rawset(G, k, v) end
end

-- Globals the new code changed: functions are swapped, tables patched in place, other values the app holds stay.
local function patchGlobals(before, swap)
  for k, v in next, G do
    local o = before[k]
    if o ~= nil and o ~= v then
      if type(o) == "function" and type(v) == "function" then
        swap[o] = v
      elseif type(o) == "table" and type(v) == "table" and getmetatable(o) == getmetatable(v) then
        patch(o, v, false, swap)
        rawset(G, k, o)
      elseif type(v) ~= "function" then
        rawset(G, k, o)
      end
    end
  end
  for k, o in next, before do if rawget(G, k) == nil then rawset(G, k, o) end end
end

local function moduleOf(path)
  local stem = path:gsub("%.lua$", "")
  for _, name in ipairs({ (stem:gsub("/", ".")), stem, path }) do
    if loaded[name] ~= nil then return name end
  end
end

local function hook(t, name, ...)
  local f = type(t) == "table" and rawget(t, name)
  if type(f) ~= "function" then return true end
  local args, count = { ... }, select("#", ...)
  return xpcall(function() return f(unpack(args, 1, count)) end, traceback)
end

return function(path, source)
  local name = moduleOf(path)
  if name == nil and path ~= "Main.lua" then return "unused" end
  local old = name and loaded[name]
  local fresh = false
  if type(old) == "table" then
    local ok, keep = hook(old, "__reload_before", old)
    if not ok then return nil, "__reload_before: " .. tostring(keep) end
    fresh = keep == false
  end
  local chunk, err = loadstring(source, "@" .. path)
  if not chunk then return nil, err end
  local before = snapshot()
  local ok, new = xpcall(function() return chunk(name) end, traceback)
  if not ok then
    restore(before)
    return nil, new
  end
  local swap = {}
  if type(old) == "table" then
    if new == nil and loaded[name] ~= old then new = loaded[name] end
    if type(new) ~= "table" then
      restore(before)
      return nil, path .. ": the module returned " .. type(new) .. " where it returned a table before; it was not reloaded"
    end
    patch(old, new, fresh, swap)
    loaded[name] = old
    patchGlobals(before, swap)
  else
    patchGlobals(before, swap)
    if name ~= nil and new ~= nil then loaded[name] = new end
  end
  redirect(swap)
  local after, e = hook(old, "__reload_after", old)
  if not after then return nil, "__reload_after: " .. tostring(e) end
  return name and "module" or "script"
end
