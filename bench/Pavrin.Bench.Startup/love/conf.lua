-- LÖVE without a window, as the player runs with --headless: the modules that need a display are off.
function love.conf(t)
  t.identity = "pavrin-bench-startup-peer"
  t.console = false
  t.window = false
  t.modules.window = false
  t.modules.graphics = false
end
