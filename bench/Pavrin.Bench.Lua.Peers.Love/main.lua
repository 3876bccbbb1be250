-- LÖVE's own Lua->C call costs, the peer of the Pavrin binding's Lua->C# calls. Runs at load time,
-- prints "metric<TAB>ns" lines (the empty loop's cost already taken off) and quits. Every loop sums what its
-- calls return and the sum is checked, so the JIT cannot leave a call out. Calls and rounds come from the
-- command line: love DIR [calls] [rounds].
local calls = tonumber(arg[2]) or 5000000
local rounds = tonumber(arg[3]) or 5
local getTime = love.timer.getTime

local function best(run, check)
  assert(check(run(calls)), "a loop returned a wrong sum") -- warm-up: let the JIT compile the loop
  local fastest = math.huge
  for _ = 1, rounds do
    local t0 = getTime()
    local x = run(calls)
    fastest = math.min(fastest, (getTime() - t0) * 1e9 / calls)
    assert(check(x), "a loop returned a wrong sum")
  end
  return fastest
end
local function equals(v) return function(x) return x == v end end

local function emptyLoop(n) local x = 0 for i = 1, n do x = x + i end return x end

local transform = love.math.newTransform()
-- A trivial method of a userdata: no argument, a number back (a curve of two points has degree 1).
local curve = love.math.newBezierCurve(0, 0, 1, 1)
local function trivialMethod(n)
  local c, x = curve, 0
  for i = 1, n do x = x + c:getDegree() end
  return x
end
local function methodCall(n)
  local t, x = transform, 0
  for i = 1, n do x = x + t:transformPoint(1, 2) end
  return x
end
local random = love.math.random
local function ffiCall(n) local x = 0 for i = 1, n do x = x + random(1, 2) end return x end
local getDelta = love.timer.getDelta
local function trivial(n) local x = 0 for i = 1, n do x = x + getDelta() end return x end
local function clockRead(n) local x = 0 for i = 1, n do x = x + getTime() end return x end

-- No frame runs while this measures, so the delta stays as it is: the sum of as many of it.
local delta, deltas = getDelta(), 0
for _ = 1, calls do deltas = deltas + delta end
local empty = best(emptyLoop, equals(calls * (calls + 1) / 2))
local results = {
  { "lua->c curve:getDegree()", best(trivialMethod, equals(calls)) - empty },
  { "lua->c transform:transformPoint(1,2)", best(methodCall, equals(calls)) - empty },
  { "lua->c floor: love.timer.getDelta()", best(trivial, equals(deltas)) - empty },
  { "lua->c love.timer.getTime() (reads the clock)", best(clockRead, function(x) return x > 0 end) - empty },
  -- Not a C call through the Lua C interface: LÖVE routes it through LuaJIT's FFI, which the JIT compiles
  -- inline; random integers 1 or 2.
  { "lua->ffi love.math.random(1,2)", best(ffiCall, function(x) return x >= calls and x <= 2 * calls end) - empty },
}
for _, r in ipairs(results) do io.write(string.format("%s\t%.2f\n", r[1], r[2])) end
io.write(string.format("jit\t%s\n", jit and jit.status() and "1" or "0"))
io.stdout:flush()
love.event.quit(0)
