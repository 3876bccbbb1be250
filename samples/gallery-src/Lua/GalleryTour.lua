-- The gallery's tour: at fixed frames it drags the month wheel and swipes the slider with the simulated
-- mouse, as a finger would. With checks on (headless runs) it logs "gallery test: pass", or an error line
-- "gallery test: fail: ..." naming what went wrong.
--   frame 330: the month wheel from February up to March (the date stays 2023-03-28), then 2023-03-31 is set
--   frame 360: the month wheel up again: April has 30 days, so the day settles on the 30th
--   frame 390: a swipe to the left on the slider's first page: it glides to the second (0.2 s)
local Tour = {}

local S = Engine.Input.Simulated

local function screenPoint(t)
    local p = Framework.UILayerManager.instance.camera:WorldToScreenPoint(t.position)
    return p.x, p.y
end

local function untilFrame(n)
    while Engine.Time.frameCount < n do coroutine.step() end
end

-- Press at (x, y), move by (dx, dy) in `steps` frames, release.
local function drag(x, y, dx, dy, steps)
    S.MoveMouse(Vector2(x, y))
    S.PressButton(0)
    coroutine.step()
    for i = 1, steps do
        S.MoveMouse(Vector2(x + dx * i / steps, y + dy * i / steps))
        coroutine.step()
    end
    S.ReleaseButton(0)
    coroutine.step()
end

local function check(failures, ok, what)
    if not ok then failures[#failures + 1] = what end
end

function Tour.Run(gallery, checks)
    coroutine.start(function()
        while not gallery.ready do
            if Engine.Time.frameCount > 320 then
                Engine.Log.Error("gallery test: fail: the screen did not show by frame 320")
                return
            end
            coroutine.step()
        end
        local failures = {}
        local picker = gallery.picker
        local date = function() return string.format("%04d-%02d-%02d", picker.year, picker.month, picker.day) end
        untilFrame(320)
        check(failures, date() == "2023-02-28", "SetDate(2023, 2, 30) gave " .. date())

        local mx, my = screenPoint(picker.unitMonth.transform)
        untilFrame(330)
        drag(mx, my, 0, 50, 2)
        untilFrame(345)
        check(failures, date() == "2023-03-28", "one month up from February gave " .. date())
        picker:SetDate(2023, 3, 31)

        untilFrame(360)
        drag(mx, my, 0, 50, 2)
        untilFrame(380)
        check(failures, date() == "2023-04-30", "one month up from March 31 gave " .. date())

        local width = gallery.strip.rect.width
        local px, py = screenPoint(gallery.strip)
        check(failures, gallery:StripX() == 0 and gallery:SelectedTab() == 0, "the slider did not start on its first page")
        untilFrame(390)
        drag(px, py, -200, 0, 4)
        untilFrame(410)
        check(failures, math.abs(gallery:StripX() + width) < 0.01, "the strip ended at " .. gallery:StripX() .. ", expected " .. -width)
        check(failures, gallery:SelectedTab() == 1, "tab " .. gallery:SelectedTab() .. " is selected, expected 1")
        print("gallery: tour done on " .. date() .. ", page " .. (gallery:SelectedTab() + 1))

        if not checks then return end
        if #failures == 0 then
            print("gallery test: pass")
        else
            Engine.Log.Error("gallery test: fail: " .. table.concat(failures, "; "))
        end
    end)
end

return Tour
