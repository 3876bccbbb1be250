-- Event lists for scripts and the frame beats UpdateBeat, LateUpdateBeat and FixedUpdateBeat.
-- beat:Add(func, self) and beat:Remove(func, self); calling the list calls every listener with self first
-- (when given) and then the call's arguments. A listener's error is logged with its traceback and the
-- others still run. Removing during a call is safe: a removed listener not yet reached is skipped, and
-- listeners added during a call first run in the next call. Adding an equal pair twice keeps one.
local B = ...
local log, traceback = B.log, B.traceback
local setmetatable, xpcall, error, type = setmetatable, xpcall, error, type

local Event = {}
Event.__index = Event

function Event.New(name)
  return setmetatable({ name = name, list = {}, n = 0, lock = 0, dirty = false }, Event)
end

local function compact(ev)
  local list, j = ev.list, 0
  for i = 1, ev.n do
    local e = list[i]
    list[i] = nil
    if not e.removed then j = j + 1; list[j] = e end
  end
  ev.n, ev.dirty = j, false
end

function Event:Add(func, obj)
  if type(func) ~= "function" then error(self.name .. ":Add: function expected, got " .. type(func), 2) end
  local list = self.list
  for i = 1, self.n do
    local e = list[i]
    if not e.removed and e.func == func and e.obj == obj then return end
  end
  self.n = self.n + 1
  list[self.n] = { func = func, obj = obj }
end

function Event:Remove(func, obj)
  local list = self.list
  for i = 1, self.n do
    local e = list[i]
    if not e.removed and e.func == func and e.obj == obj then
      e.removed = true
      if self.lock > 0 then self.dirty = true else compact(self) end
      return true
    end
  end
  return false
end

function Event:Count()
  local c = 0
  for i = 1, self.n do if not self.list[i].removed then c = c + 1 end end
  return c
end

function Event:Clear()
  for i = 1, self.n do self.list[i].removed = true end
  if self.lock > 0 then self.dirty = true else compact(self) end
end

function Event:__call(...)
  local list, n = self.list, self.n
  self.lock = self.lock + 1
  for i = 1, n do
    local e = list[i]
    if not e.removed then
      local ok, err
      if e.obj ~= nil then ok, err = xpcall(e.func, traceback, e.obj, ...)
      else ok, err = xpcall(e.func, traceback, ...) end
      if not ok then log(2, err) end
    end
  end
  self.lock = self.lock - 1
  if self.lock == 0 and self.dirty then compact(self) end
end

Event.__tostring = function(ev) return "event " .. tostring(ev.name) end

UpdateBeat = Event.New("UpdateBeat")
LateUpdateBeat = Event.New("LateUpdateBeat")
FixedUpdateBeat = Event.New("FixedUpdateBeat")
