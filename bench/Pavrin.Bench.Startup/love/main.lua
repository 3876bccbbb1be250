-- The startup bench's peer: an empty game, run with LÖVE's defaults (its window included). The one line
-- tells the bench that LÖVE has come as far as the game's own script; the bench ends the process there,
-- as it ends the player at its hand-over. For the windowless variant the bench adds a conf.lua.
print("main.lua reached")
io.stdout:flush()
