-- LÖVE's own Lua->C call costs, the peers of the Pavrin binding's Lua->C# calls, kind by kind: an FFI call
-- (love.math.random, which LÖVE routes through LuaJIT's FFI) beside our leaf methods, a trivial userdata
-- method (BezierCurve:getControlPointCount) beside our ordinary methods, a trivial C function
-- (love.timer.getDelta) beside our empty C# function. Runs at load time, prints "metric<TAB>ns" lines (the
-- empty loop's cost already taken off) and quits. Every loop sums what its calls return and the sum is
-- checked, so no call can be left out. Calls and rounds come from the command line: love DIR [calls] [rounds].
local calls = tonumber(arg[2]) or 20000000
local rounds = tonumber(arg[3]) or 5
local getTime = love.timer.getTime

local function best(run, check)
  check(run(calls)) -- warm-up: let the JIT compile the loop
  local fastest = math.huge
  for _ = 1, rounds do
    local t0 = getTime()
    local result = run(calls)
    fastest = math.min(fastest, (getTime() - t0) * 1e9 / calls)
    check(result)
  end
  return fastest
end

local function equals(expected)
  return function(v) assert(v == expected, "the loop summed " .. tostring(v) .. ", not " .. tostring(expected)) end
end

local function emptyLoop(n) local x = 0 for i = 1, n do x = x + i end return x end

local transform = love.math.newTransform()
local function methodCall(n) local t, s = transform, 0 for i = 1, n do s = s + t:transformPoint(1, 2) end return s end
local curve = love.math.newBezierCurve(0, 0, 10, 10)
local function trivialMethod(n) local c, s = curve, 0 for i = 1, n do s = s + c:getControlPointCount() end return s end
local random = love.math.random
local function ffiCall(n) local s = 0 for i = 1, n do s = s + random(1, 2) end return s end
local getDelta = love.timer.getDelta
local function trivial(n) local s = 0 for i = 1, n do s = s + getDelta() * 0 + 3 end return s end
local function clockRead(n) local s = 0 for i = 1, n do s = s + getTime() end return s end

local empty = best(emptyLoop, equals(calls * (calls + 1) / 2))
local results = {
  { "lua->ffi love.math.random(1,2)", best(ffiCall, function(v) assert(v >= calls and v <= 2 * calls) end) - empty },
  { "lua->c curve:getControlPointCount()", best(trivialMethod, equals(2 * calls)) - empty },
  { "lua->c floor: love.timer.getDelta()", best(trivial, equals(3 * calls)) - empty },
  { "lua->c transform:transformPoint(1,2)", best(methodCall, function(v) assert(v == v) end) - empty },
  { "lua->c love.timer.getTime() (reads the clock)", best(clockRead, function(v) assert(v > 0) end) - empty },
}
for _, r in ipairs(results) do io.write(string.format("%s\t%.2f\n", r[1], r[2])) end
io.write(string.format("jit\t%s\n", jit and jit.status() and "1" or "0"))
io.stdout:flush()
love.event.quit(0)
