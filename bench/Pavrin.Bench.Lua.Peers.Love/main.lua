-- LÖVE's own Lua->C call costs, the peer of the Pavrin binding's Lua->C# calls. Runs at load time,
-- prints "metric<TAB>ns" lines (the empty loop's cost already taken off) and quits. Calls and rounds come
-- from the command line: love DIR [calls] [rounds].
local calls = tonumber(arg[2]) or 20000000
local rounds = tonumber(arg[3]) or 5
local getTime = love.timer.getTime

local function best(run)
  run(calls) -- warm-up: let the JIT compile the loop
  local fastest = math.huge
  for _ = 1, rounds do
    local t0 = getTime()
    run(calls)
    fastest = math.min(fastest, (getTime() - t0) * 1e9 / calls)
  end
  return fastest
end

local function emptyLoop(n) local x = 0 for i = 1, n do x = x + i end return x end

local transform = love.math.newTransform()
local function methodCall(n) local t = transform for i = 1, n do t:transformPoint(1, 2) end end
local random = love.math.random
local function moduleCall(n) for i = 1, n do random(1, 2) end end
local getDelta = love.timer.getDelta
local function trivial(n) for i = 1, n do getDelta() end end
local function clockRead(n) for i = 1, n do getTime() end end

local empty = best(emptyLoop)
local results = {
  { "lua->c transform:transformPoint(1,2)", best(methodCall) - empty },
  { "lua->c floor: love.timer.getDelta()", best(trivial) - empty },
  { "lua->c love.timer.getTime() (reads the clock)", best(clockRead) - empty },
  -- Not a C call: LÖVE routes it through LuaJIT's FFI, which the JIT compiles inline.
  { "lua->ffi love.math.random(1,2)", best(moduleCall) - empty },
}
for _, r in ipairs(results) do io.write(string.format("%s\t%.2f\n", r[1], r[2])) end
io.write(string.format("jit\t%s\n", jit and jit.status() and "1" or "0"))
io.stdout:flush()
love.event.quit(0)
