-- The startup bench's peer: an empty game, run with LÖVE's defaults (its window included). It says when
-- it has come as far as the game's own script, and when its first frame is done: in a window once that
-- frame is presented (the second update begins), without one at the end of its first update. The bench
-- ends the process at the line it waits for. For the windowless variant the bench adds a conf.lua.
print("main.lua reached")
io.stdout:flush()
local updates = 0
function love.update()
  updates = updates + 1
  if updates == (love.graphics and 2 or 1) then
    print("first frame")
    io.stdout:flush()
  end
end
