-- The side of `pavrin test` inside the app's Lua state, loaded once the app's Main has run. It loads a
-- test file (a chunk that returns a table of test functions), lists its tests or runs one of them in a
-- coroutine with the helper object `t`, and leaves the outcome in H.result, which the host reads after
-- every frame. What only the host can do (a screenshot, a stub server) is asked through H.request and
-- answered in H.reply a frame or two later, while the test's coroutine waits.
local H = {}

local Simulated = Engine.Input.Simulated
local SKIP = {}  -- the marker of a test that stopped itself as skipped

local function load_tests(source, chunkname)
  local chunk, err = loadstring(source, "@" .. chunkname)
  if chunk == nil then return nil, err end
  local ok, tests = pcall(chunk)
  if not ok then return nil, tostring(tests) end
  if type(tests) ~= "table" then
    return nil, chunkname .. " must return a table of test functions, not a " .. type(tests)
  end
  return tests
end

-- The tests of a file: every string key whose value is a function, in name order, and whether the file
-- asks for a window (window = true).
function H.list(source, chunkname)
  local tests, err = load_tests(source, chunkname)
  if tests == nil then return { error = err } end
  local names = {}
  for name, fn in pairs(tests) do
    if type(name) == "string" and type(fn) == "function" then names[#names + 1] = name end
  end
  table.sort(names)
  return { names = names, window = tests.window == true }
end

-- Asks the host and waits for its answer.
local function ask(request)
  H.reply = nil
  H.request = request
  while H.reply == nil do coroutine.step() end
  local reply = H.reply
  H.reply = nil
  return reply
end

local function describe(v)
  if type(v) == "string" then return string.format("%q", v) end
  return tostring(v)
end

-- The helpers a test gets as its argument.
local T = {}
T.__index = T

-- Waiting -------------------------------------------------------------------------------------------

function T:frames(n)
  coroutine.step(n or 1)
end

function T:seconds(s)
  coroutine.wait(s)
end

-- Steps frames until condition() gives a true value, which it returns; after `timeout` seconds of app time
-- (5 by default) the test fails with "timed out after N s waiting for WHAT".
function T:waitUntil(condition, timeout, what)
  timeout = timeout or 5
  local left = timeout
  while true do
    local value = condition()
    if value then return value end
    if left <= 0 then
      error(string.format("timed out after %g s waiting for %s", timeout, what or "the condition"), 2)
    end
    coroutine.step()
    left = left - Engine.Time.deltaTime
  end
end

-- Finding objects and reading texts ----------------------------------------------------------------------

-- The transform at `path`: "Root/Child/Grandchild" from a root object, or a plain name searched depth first
-- through the whole scene; active objects only. Nil when there is none.
function T:find(path)
  local so = Engine.SceneObject.Find(path)
  if so == nil and path:find("/", 1, true) then
    -- A path may also start at any object of the scene whose name is its first element.
    local first, rest = path:match("^([^/]+)/(.+)$")
    local top = Engine.SceneObject.Find(first)
    local t = top ~= nil and top.transform:Find(rest) or nil
    if t ~= nil and t.sceneObject.activeInHierarchy then return t end
    return nil
  end
  return so ~= nil and so.transform or nil
end

-- Like find, but the test fails when nothing is there.
function T:get(path)
  local t = self:find(path)
  if t == nil then error("no active object at " .. describe(path), 2) end
  return t
end

local function transform_of(self, target, level)
  if type(target) == "string" then
    local t = self:find(target)
    if t == nil then error("no active object at " .. describe(target), level + 1) end
    return t
  end
  if target == nil then error("an object or a path is needed", level + 1) end
  return target.transform or target
end

-- The text of the Text component at a path (or on a transform or object).
function T:text(target)
  local t = transform_of(self, target, 2)
  local text = t.sceneObject:GetComponent(Engine.Text)
  if text == nil then error("the object " .. t.name .. " has no Text", 2) end
  return text.text
end

-- Simulated input -------------------------------------------------------------------------------------

-- A point on the screen (pixels, origin bottom-left) from a path, a transform, an object or a Vector2: the
-- centre of the object as the UI camera shows it.
function T:screenPoint(target)
  if type(target) == "table" and target.x ~= nil and target.y ~= nil and target.transform == nil then
    return Vector2(target.x, target.y)
  end
  local t = transform_of(self, target, 2)
  local camera = Framework.UILayerManager.instance.camera
  local p = camera:WorldToScreenPoint(t.position)
  return Vector2(p.x, p.y)
end

-- A click with the left mouse button: the pointer moves there, the button is held `hold` frames (2 by
-- default) and released; returns after the frame of the release.
function T:click(target, hold)
  local p = self:screenPoint(target)
  Simulated.MoveMouse(p)
  coroutine.step()
  Simulated.PressButton(0)
  coroutine.step(hold or 2)
  Simulated.ReleaseButton(0)
  coroutine.step()
end

-- A drag with the left button from one target to another in `frames` steps (10 by default).
function T:drag(from, to, frames)
  frames = frames or 10
  local a, b = self:screenPoint(from), self:screenPoint(to)
  Simulated.MoveMouse(a)
  coroutine.step()
  Simulated.PressButton(0)
  coroutine.step()
  for i = 1, frames do
    local k = i / frames
    Simulated.MoveMouse(Vector2(a.x + (b.x - a.x) * k, a.y + (b.y - a.y) * k))
    coroutine.step()
  end
  Simulated.ReleaseButton(0)
  coroutine.step()
end

local function key_of(key)
  if type(key) == "string" then
    local code = Engine.KeyCode[key]
    if code == nil then error("no key named " .. describe(key), 3) end
    return code
  end
  return key
end

-- The test resumes early in a frame, before the app's own frame listeners; one frame more lets the app
-- have the whole frame that saw the input.
local function settle()
  coroutine.step(2)
end

-- A key tapped (pressed and released within one frame), or held for `frames` frames; returns once the app
-- has had the frame of the release.
function T:press(key, frames)
  local code = key_of(key)
  if frames == nil then
    Simulated.Tap(code)
  else
    Simulated.Press(code)
    coroutine.step(frames)
    Simulated.Release(code)
  end
  settle()
end

-- Text typed: the characters are the next frame's typed text (Engine.Input.inputString); returns once the
-- app has had that frame.
function T:type(text)
  Simulated.Type(text)
  settle()
end

-- Checks ----------------------------------------------------------------------------------------------

function T:check(ok, message)
  if not ok then error(message or "check failed", 2) end
  return ok
end

function T:equal(actual, expected, what)
  if actual ~= expected then
    error((what and what .. ": " or "") .. "expected " .. describe(expected) .. ", got " .. describe(actual), 2)
  end
end

-- Ends the test as skipped, with the reason.
function T:skip(reason)
  error({ [SKIP] = reason or "skipped" }, 0)
end

-- The host's helpers ------------------------------------------------------------------------------------

-- Compares a screenshot of the window with a reference image (a PNG, its path relative to the tests
-- folder). options.tolerance: the largest difference of a colour channel (0 to 1, default 0.02) a pixel may
-- have; options.pixels: the fraction of pixels that may differ more (default 0.001). Without a window (no
-- display, or a file without window = true) the test ends as skipped, saying so.
function T:matchesScreenshot(reference, options)
  options = options or {}
  local reply = ask({ kind = "screenshot", reference = reference, tolerance = options.tolerance or 0.02,
    pixels = options.pixels or 0.001 })
  if reply.skip then self:skip(reply.skip) end
  if not reply.ok then error(reply.message, 2) end
end

-- Starts a stub of the app's servers on loopback for the rest of the test: it answers the configuration
-- post at "/config" (setup.config: the answer's fields, default {httpServer = {}, url = {}}), the latest
-- version file at "/update/latest_version.txt" (setup.version: its text or a table, default the app's own
-- version.txt) and any files of setup.files ({["/path"] = body}). Returns { url, config, version } (URLs).
function T:serve(setup)
  local reply = ask({ kind = "serve", setup = setup or {} })
  if reply.error then error(reply.error, 2) end
  return { url = reply.url, config = reply.url .. "config", version = reply.url .. "update/latest_version.txt" }
end

-- The requests the stub servers have answered so far, as "METHOD /path STATUS" lines.
function T:requests()
  local reply = ask({ kind = "requests" })
  return reply.lines or {}
end

-- Running one test ----------------------------------------------------------------------------------

-- The traceback without the harness's own frames (its helpers, the wrapper, the C calls between).
local function trim(traceback)
  local lines = {}
  for line in traceback:gmatch("[^\n]+") do
    if not (line:find("pavrin-test/harness.lua", 1, true) or line:find("^%s*%[C%]:") or line:find("^%s*%[builtin#")) then
      lines[#lines + 1] = line
    end
  end
  return table.concat(lines, "\n")
end

function H.run(source, chunkname, name)
  local tests, err = load_tests(source, chunkname)
  if tests == nil then
    H.result = { status = "fail", message = err }
    return
  end
  local fn = tests[name]
  if type(fn) ~= "function" then
    H.result = { status = "fail", message = chunkname .. " has no test " .. describe(name) }
    return
  end
  local t = setmetatable({ name = name }, T)
  coroutine.start(function()
    local ok, caught = xpcall(fn, function(e)
      if type(e) == "table" and e[SKIP] ~= nil then return e end
      return { message = tostring(e), traceback = trim(debug.traceback(tostring(e), 2)) }
    end, t)
    if ok then
      H.result = { status = "pass" }
    elseif caught[SKIP] ~= nil then
      H.result = { status = "skip", message = caught[SKIP] }
    else
      H.result = { status = "fail", message = caught.message, traceback = caught.traceback }
    end
  end)
end

return H
