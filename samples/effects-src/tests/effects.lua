-- The effects sample's tests (`pavrin test samples/effects-src`): what the filters did to each star, the
-- rich text's sprite place, and its link clicked with the simulated mouse. Each test runs in a fresh start
-- of the app, headless.
local Effects = require("Effects")

local tests = {}

local function shown(t)
    t:waitUntil(function() return Effects.ready end, 5, "the screen")
end

local function star(panel) return panel.transform:Find("Star").sceneObject:GetComponent(Engine.Image) end

local function colour(c) return string.format("(%.3f, %.3f, %.3f, %.3f)", c.r, c.g, c.b, c.a) end

local function greyed(panel)
    local filter = panel:GetComponent(Framework.UIGrayFilter)
    return filter ~= nil and filter.enabled
end

-- The link "here": the text (1100 x 220, its lines from the top-left corner) begins with "Tap ", the
-- link follows, its middle 110 pixels right of the text's left edge and 43 below its top.
local function linkPoint(t)
    local c = t:screenPoint(Effects.rich)
    return Vector2(c.x - 550 + 110, c.y + 110 - 43)
end

tests["each filter gives its star its colours and reaches the picture below it"] = function(t)
    shown(t)
    local cases = {
        { panel = Effects.original, colour = "(1.000, 1.000, 1.000, 1.000)", grey = false },
        { panel = Effects.grey, colour = "(1.000, 1.000, 1.000, 1.000)", grey = true },
        { panel = Effects.pure, colour = "(1.000, 0.800, 0.000, 1.000)", grey = false },
        { panel = Effects.multiply, colour = "(1.000, 0.500, 0.500, 1.000)", grey = false },
    }
    for _, c in ipairs(cases) do
        local image = star(c.panel)
        t:equal(colour(image.color), c.colour, c.panel.name .. "'s star colour")
        t:equal(image.sceneObject:GetComponent(Framework.UIGrayFilter) ~= nil, c.grey, c.panel.name .. "'s star has a grey filter")
    end
end

tests["the rich text holds one inline star place"] = function(t)
    shown(t)
    t:equal(Effects.rich:GetSpriteCount(), 1, "sprite places")
    t:equal(Effects.rich:GetSpriteType(0), "icon", "the place's type")
    t:equal(Effects.rich:GetSpriteValue(0), "star", "the place's value")
end

tests["a click on the link greys the first star, a second gives its colours back"] = function(t)
    shown(t)
    -- A click on the text's second line is on no link.
    local link = linkPoint(t)
    t:click(Vector2(link.x, link.y - 60))
    t:equal(#Effects.links, 0, "links heard after a click beside the link")
    t:check(not greyed(Effects.original), "the first star is grey before any click on the link")
    t:click(link)
    t:equal(Effects.links[1], "toggle:grey", "the link heard")
    t:check(greyed(Effects.original), "the link did not grey the first star")
    t:check(star(Effects.original).sceneObject:GetComponent(Framework.UIGrayFilter) ~= nil, "the grey did not reach the star")
    t:click(link)
    t:equal(#Effects.links, 2, "links heard after the second click")
    t:check(not greyed(Effects.original), "the second click left the first star grey")
end

return tests
