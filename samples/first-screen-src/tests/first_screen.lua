-- The first screen's tests (`pavrin test samples/first-screen-src`). Each test runs in a fresh start of the
-- app, after its Main has put the screen up; `t` is the test's helper (docs/scripting.md, "Testing an app").
local FirstScreen = require("FirstScreen")

local tests = {}

tests["the screen shows on the View layer with no stars yet"] = function(t)
    t:waitUntil(function() return FirstScreen.ready end, 5, "the screen")
    t:equal(t:get("Welcome(Clone)").parent.name, "View", "the layer of the screen")
    t:equal(t:text("Welcome(Clone)/Count"), "Stars: 0", "the counter")
    t:equal(t:text("Welcome(Clone)/Btn_Play/Label"), "Play", "the button's label")
end

tests["two clicks on Play catch two stars and pop two sounds"] = function(t)
    t:waitUntil(function() return FirstScreen.ready end, 5, "the screen")
    for _ = 1, 2 do
        t:click("Welcome(Clone)/Btn_Play")
        -- The button's release animation, the tween (0.3 s) and the sound (0.15 s).
        t:seconds(0.8)
    end
    t:equal(FirstScreen.stars, 2, "stars caught")
    t:equal(FirstScreen.pops, 2, "sounds heard to their end")
    t:equal(t:text("Welcome(Clone)/Count"), "Stars: 2", "the counter")
    t:check(math.abs(FirstScreen.star.transform.localScale.x - 1) < 1e-3,
        "the star ended at scale " .. FirstScreen.star.transform.localScale.x)
end

return tests
