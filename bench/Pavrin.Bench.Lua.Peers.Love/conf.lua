-- Only the modules the measurement calls: no window, no graphics, no audio, so it runs without a display.
function love.conf(t)
  t.identity = "pavrin-bench-lua-peer"
  t.console = false
  t.window = false
  for name in pairs(t.modules) do t.modules[name] = false end
  t.modules.timer = true
  t.modules.math = true
  t.modules.event = true
end
