-- A 1280x720 window without vsync, and only the modules the drawing measurement needs.
function love.conf(t)
  t.identity = "pavrin-bench-ui-peer"
  t.console = false
  t.window.title = "Pavrin UI bench: LÖVE"
  t.window.width = 1280
  t.window.height = 720
  t.window.vsync = 0
  t.window.resizable = false
  for name in pairs(t.modules) do t.modules[name] = false end
  t.modules.event = true
  t.modules.graphics = true
  t.modules.image = true
  t.modules.timer = true
  t.modules.window = true
end
