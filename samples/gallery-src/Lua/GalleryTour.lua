-- The gallery's show for a window run: at fixed frames it drags the month wheel and swipes the slider
-- with the simulated mouse, as a finger would, then leaves the widgets to the user. Run with
-- --touch-keyboard it then focuses the note field, so the emulated keyboard and the lifted area show.
-- It checks nothing: the app's tests are under tests/ (`pavrin test samples/gallery-src`).
--   frame 330: the month wheel from February up to March (2023-03-28), then 2023-03-31 is set
--   frame 360: the month wheel up again: April has 30 days, so the day settles on the 30th
--   frame 375: a click on the rich text's link, which the line under the text then shows
--   frame 390: a swipe to the left on the slider's first page: it glides to the second (0.2 s)
--   frame 420: the note field is focused (with an emulated keyboard only)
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

function Tour.Run(gallery)
    coroutine.start(function()
        while not gallery.ready do coroutine.step() end
        local mx, my = screenPoint(gallery.picker.unitMonth.transform)
        untilFrame(330)
        drag(mx, my, 0, 50, 2)
        untilFrame(345)
        gallery.picker:SetDate(2023, 3, 31)
        untilFrame(360)
        drag(mx, my, 0, 50, 2)
        untilFrame(375)
        local link = gallery.effects:LinkPoint()
        S.MoveMouse(link)
        coroutine.step()
        S.TapButton(0)
        local px, py = screenPoint(gallery.strip)
        untilFrame(390)
        drag(px, py, -200, 0, 4)
        untilFrame(420)
        if Engine.TouchScreenKeyboard.emulatedHeight > 0 then gallery.textFields.note:ActivateInputField() end
    end)
end

return Tour
