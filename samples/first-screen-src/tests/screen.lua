-- The first screen as drawn, in a window (window = true): against its reference image, which lies in
-- tests/golden/. Without a display the check is skipped and says so.
local FirstScreen = require("FirstScreen")

return {
    window = true,

    ["the screen looks as its reference image"] = function(t)
        t:waitUntil(function() return FirstScreen.ready end, 5, "the screen")
        t:seconds(0.5)
        -- Font edges may come out a shade apart on another GL: a little slack per channel and per pixel.
        t:matchesScreenshot("golden/first-screen.png", { tolerance = 0.08, pixels = 0.005 })
    end,
}
