-- The gallery's "EffectsArea": the colour filters on the stars and the rich text's link and inline star.
local Gallery = require("Gallery")
local Effects = Gallery.effects

local tests = {}

local function shown(t)
    t:waitUntil(function() return Gallery.ready end, 5, "the gallery")
end

local function star(panel) return panel.transform:Find("Star").sceneObject:GetComponent(Engine.Image) end

local function colour(c) return string.format("(%.3f, %.3f, %.3f, %.3f)", c.r, c.g, c.b, c.a) end

tests["each filter reaches its star: grey, gold and rose, the first one as it is"] = function(t)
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

tests["a click on the link shows its type and value; a click beside it does not"] = function(t)
    shown(t)
    t:equal(t:text(Effects.linkLine), "link: none yet", "the line before any click")
    -- The second line of the text holds no link.
    local link = Effects:LinkPoint()
    t:click(Vector2(link.x, link.y - 30))
    t:equal(#Effects.links, 0, "links heard after a click on the second line")
    t:click(link)
    t:equal(Effects.links[1], "star gold", "the link heard")
    t:equal(t:text(Effects.linkLine), "link: star gold", "the line under the text")
    t:click(link)
    t:equal(#Effects.links, 2, "links heard after a second click")
end

return tests
