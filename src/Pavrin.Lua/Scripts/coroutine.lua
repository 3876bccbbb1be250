-- Script functions that wait across frames. coroutine.start(f, ...) runs f as a coroutine at once, up to
-- its first wait; inside it coroutine.wait(seconds) resumes it once that much frame time has passed and
-- coroutine.step(frames) after that many frames (1 by default), both counted from the next frame;
-- coroutine.stop(co) cancels a waiting coroutine for good. Driven by UpdateBeat (its frame time).
-- Errors inside a coroutine are logged with the coroutine's traceback.
local B = ...
local log, frame = B.log, B.frame
local create, resume, yield, running, status = coroutine.create, coroutine.resume, coroutine.yield, coroutine.running, coroutine.status
local error, type, tostring, setmetatable, traceback = error, type, tostring, setmetatable, debug.traceback

local timers, n = {}, 0
local waiting = setmetatable({}, { __mode = "k" }) -- coroutine -> its timer
local stopped = setmetatable({}, { __mode = "k" })

local handler = B.traceback

local function run(co, ...)
  local ok, caught, err = resume(co, ...)
  if not ok then log(2, traceback(co, tostring(caught)))
  elseif caught == false and status(co) == "dead" then log(2, err) end
end

-- The body runs under xpcall inside the coroutine, so the traceback is taken where the error is raised, with
-- every frame's line (a dead coroutine's top frame has lost its line by the time resume returns).
function coroutine.start(f, ...)
  if type(f) ~= "function" then error("coroutine.start: function expected, got " .. type(f), 2) end
  local co = create(function(...) return xpcall(f, handler, ...) end)
  run(co, ...)
  return co
end

local function suspend(name, t)
  local co = running()
  if co == nil then error(name .. ": call it inside a coroutine (coroutine.start)", 3) end
  t.co, t.frame = co, frame()
  n = n + 1
  timers[n] = t
  waiting[co] = t
  return yield()
end

function coroutine.wait(seconds)
  if type(seconds) ~= "number" then error("coroutine.wait: seconds expected, got " .. type(seconds), 2) end
  return suspend("coroutine.wait", { left = seconds })
end

function coroutine.step(frames)
  frames = frames or 1
  if type(frames) ~= "number" then error("coroutine.step: frames expected, got " .. type(frames), 2) end
  return suspend("coroutine.step", { frames = frames })
end

function coroutine.stop(co)
  if co == nil then return end
  stopped[co] = true
  local t = waiting[co]
  if t then t.done = true; waiting[co] = nil end
end

local function update(dt)
  local now, count = frame(), n
  for i = 1, count do
    local t = timers[i]
    if not t.done and t.frame < now then
      local ready
      if t.frames then
        t.frames = t.frames - 1
        ready = t.frames <= 0
      else
        t.left = t.left - dt
        ready = t.left <= 0
      end
      if ready then
        t.done = true
        if waiting[t.co] == t then waiting[t.co] = nil end
        if not stopped[t.co] and status(t.co) == "suspended" then run(t.co) end
      end
    end
  end
  local j = 0
  for i = 1, n do
    local t = timers[i]
    timers[i] = nil
    if not t.done then j = j + 1; timers[j] = t end
  end
  n = j
end

UpdateBeat:Add(update)
