-- The first screen's own test. Run headless (pavrin run --headless --frames 240 --dt 0.0333), it waits
-- for the screen, clicks Play twice with the simulated mouse, and logs "first-screen test: pass", or an
-- error line "first-screen test: fail: ..." naming what went wrong.
local Test = {}

local function check(failures, ok, what)
    if not ok then failures[#failures + 1] = what end
end

-- One click: press on the button's centre, hold for two frames, release, then give the button's release
-- animation, the tween (0.3 s) and the sound (0.15 s) time to finish.
local function click(screen)
    local S = Engine.Input.Simulated
    local camera = Framework.UILayerManager.instance.camera
    local p = camera:WorldToScreenPoint(screen.button.position)
    S.MoveMouse(Vector2(p.x, p.y))
    S.PressButton(0)
    coroutine.step(2)
    S.ReleaseButton(0)
    coroutine.wait(0.8)
end

function Test.Run(screen)
    coroutine.start(function()
        local frames = 0
        while not screen.ready do
            frames = frames + 1
            if frames > 150 then
                Engine.Log.Error("first-screen test: fail: the screen did not show within 150 frames")
                return
            end
            coroutine.step()
        end
        click(screen)
        click(screen)
        local failures = {}
        check(failures, screen.stars == 2, "stars caught: " .. screen.stars .. ", expected 2")
        check(failures, screen.pops == 2, "sounds heard to their end: " .. screen.pops .. ", expected 2")
        check(failures, screen.count.text == "Stars: 2", "the counter reads '" .. screen.count.text .. "'")
        check(failures, math.abs(screen.star.transform.localScale.x - 1) < 1e-3, "the star ended at scale " .. screen.star.transform.localScale.x)
        check(failures, screen.view.transform.parent.name == "View", "the screen is on layer " .. screen.view.transform.parent.name)
        if #failures == 0 then
            print("first-screen test: pass")
        else
            Engine.Log.Error("first-screen test: fail: " .. table.concat(failures, "; "))
        end
    end)
end

return Test
