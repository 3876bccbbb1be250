-- The startup bench's peer: an empty game. The one line tells the bench that LÖVE has come as far as the
-- game's own script; the bench ends the process there, as it ends the player at its hand-over.
print("main.lua reached")
io.stdout:flush()
