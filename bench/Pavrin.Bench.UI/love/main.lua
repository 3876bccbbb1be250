-- LÖVE drawing the UI bench's sprites, the peer of the canvas: the same 32x32 checker texture at the same
-- positions, one love.graphics.draw per sprite per frame (LÖVE batches them itself). The positions come
-- from positions.txt beside this file, written by the C# side: one "x y" line per sprite, pixels from the
-- top-left of the window. Besides the main-thread times it gives the whole process's CPU time per sprite over
-- the timed frames. Prints "metric<TAB>value" lines on stdout and quits. Frames and rounds come from
-- the command line: love DIR [warmup] [frames] [rounds].
local warmup = tonumber(arg[2]) or 30
local frames = tonumber(arg[3]) or 300
local rounds = tonumber(arg[4]) or 3
local getTime = love.timer.getTime

-- The CPU time of the whole process, every thread (CLOCK_PROCESS_CPUTIME_ID), as the C# side reads its own.
local ffi = require("ffi")
ffi.cdef("typedef struct { long sec; long nsec; } pavrin_timespec; int clock_gettime(int, pavrin_timespec *);")
local now = ffi.new("pavrin_timespec")
local function cpuSeconds(clock)
  ffi.C.clock_gettime(clock or 2, now)
  return tonumber(now.sec) + tonumber(now.nsec) * 1e-9
end
local function mainCpuSeconds() return cpuSeconds(3) end -- CLOCK_THREAD_CPUTIME_ID

-- White and (0.2, 0.6, 1) squares of 8 pixels, like the C# side's texture.
local function checker()
  local data = love.image.newImageData(32, 32)
  for y = 0, 31 do
    for x = 0, 31 do
      if (math.floor(x / 8) + math.floor(y / 8)) % 2 == 0 then
        data:setPixel(x, y, 1, 1, 1, 1)
      else
        data:setPixel(x, y, 0.2, 0.6, 1, 1)
      end
    end
  end
  local image = love.graphics.newImage(data)
  image:setFilter("nearest", "nearest")
  return image
end

local function readPositions()
  local xs, ys = {}, {}
  for line in love.filesystem.lines("positions.txt") do
    local x, y = line:match("^(%-?%d+) (%-?%d+)$")
    if x then
      xs[#xs + 1] = tonumber(x)
      ys[#ys + 1] = tonumber(y)
    end
  end
  return xs, ys
end

-- One whole frame: events, clearing, the drawing loop, the batch's draw call, presenting. Returns the
-- seconds of the loop and of the draw call (present would make it otherwise; timed apart so the loop
-- is the cost of handing the sprites over, the flush the GL driver's work on them), or nil on quit.
local function frame(image, xs, ys, n)
  love.event.pump()
  for name in love.event.poll() do
    if name == "quit" then return nil end
  end
  love.graphics.origin()
  love.graphics.clear(0, 0, 0, 1)
  local draw = love.graphics.draw
  local t0 = getTime()
  for i = 1, n do draw(image, xs[i], ys[i]) end
  local t1 = getTime()
  love.graphics.flushBatch()
  local t2 = getTime()
  love.graphics.present()
  return t1 - t0, t2 - t1
end

function love.run()
  return function()
    local image = checker()
    local xs, ys = readPositions()
    local n = #xs
    if n == 0 then
      io.stderr:write("no positions in positions.txt\n")
      return 1
    end
    local bestFps, bestLoop, bestFlush, bestCpu, bestMain = 0, math.huge, math.huge, math.huge, math.huge
    for _ = 1, rounds do
      for _ = 1, warmup do
        if not frame(image, xs, ys, n) then return 1 end
      end
      local loop, flush = 0, 0
      local start, cpu, mainCpu = getTime(), cpuSeconds(), mainCpuSeconds()
      for _ = 1, frames do
        local l, f = frame(image, xs, ys, n)
        if not l then return 1 end
        loop, flush = loop + l, flush + f
      end
      local elapsed, cpuUsed = getTime() - start, cpuSeconds() - cpu
      bestCpu = math.min(bestCpu, cpuUsed / frames / n * 1e9)
      bestMain = math.min(bestMain, (mainCpuSeconds() - mainCpu) / frames / n * 1e9)
      bestFps = math.max(bestFps, frames / elapsed)
      bestLoop = math.min(bestLoop, loop / frames / n * 1e9)
      bestFlush = math.min(bestFlush, flush / frames / n * 1e9)
    end
    io.write(string.format("sprites\t%d\n", n))
    io.write(string.format("fps\t%.2f\n", bestFps))
    io.write(string.format("loop ns per sprite\t%.2f\n", bestLoop))
    io.write(string.format("flush ns per sprite\t%.2f\n", bestFlush))
    io.write(string.format("cpu ns per sprite\t%.2f\n", bestCpu))
    io.write(string.format("main thread cpu ns per sprite\t%.2f\n", bestMain))
    io.stdout:flush()
    return 0
  end
end
