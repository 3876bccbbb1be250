-- The gallery's date picker and paged slider (`pavrin test samples/gallery-src`), driven with the
-- simulated mouse as a finger would. Each test runs in a fresh start of the app, headless.
local Gallery = require("Gallery")

local tests = {}

local function shown(t)
    t:waitUntil(function() return Gallery.ready end, 5, "the gallery")
end

local function date()
    local p = Gallery.picker
    return string.format("%04d-%02d-%02d", p.year, p.month, p.day)
end

-- Waits for the wheels to settle (their glide takes under half a second), then checks the picker's date
-- and the readout under it.
local function settlesOn(t, want, what)
    t:seconds(0.8)
    t:equal(date(), want, what)
    t:equal(t:text("Gallery(Clone)/DateArea/Readout"), want, "the readout")
end

-- One cell up: the month wheel dragged 50 pixels up in two frames.
local function monthUp(t)
    local p = t:screenPoint(Gallery.picker.unitMonth.transform)
    t:drag(p, Vector2(p.x, p.y + 50), 2)
end

tests["the date picker keeps to real dates while its month wheel turns"] = function(t)
    shown(t)
    settlesOn(t, "2023-02-28", "February 30 to settle on the 28th")
    monthUp(t)
    settlesOn(t, "2023-03-28", "one month up from February")
    Gallery.picker:SetDate(2023, 3, 31)
    settlesOn(t, "2023-03-31", "March 31 set")
    monthUp(t)
    settlesOn(t, "2023-04-30", "one month up from March 31 (April has 30 days)")
end

tests["a swipe to the left glides the slider from its first page to the second"] = function(t)
    shown(t)
    t:seconds(0.5)
    t:equal(Gallery:StripX(), 0, "the strip's x on the first page")
    t:equal(Gallery:SelectedTab(), 0, "the selected tab at the start")
    local width = Gallery.strip.rect.width
    local p = t:screenPoint(Gallery.strip)
    t:drag(p, Vector2(p.x - 200, p.y), 4)
    -- The glide takes 0.2 s; the strip then rests one page to the left.
    t:seconds(0.5)
    t:check(math.abs(Gallery:StripX() + width) < 0.01, "the strip ended at " .. Gallery:StripX() .. ", expected " .. -width)
    t:equal(Gallery:SelectedTab(), 1, "the selected tab after the swipe")
    t:seconds(0.5)
    t:check(math.abs(Gallery:StripX() + width) < 0.01, "the strip moved on to " .. Gallery:StripX())
end

return tests
