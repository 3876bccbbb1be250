-- The home screen's tests.
local Demo = require("Demo")

local tests = {}

tests["the home screen names the app's and the resources' versions"] = function(t)
    t:waitUntil(function() return Demo.home end, 5, "the home screen")
    t:equal(t:text("Home(Clone)/Card/Txt_Info"), "App v" .. Core.Config.AppVersion .. " · Res v" .. Core.Config.ResVersion)
end

tests["Play chimes once per click"] = function(t)
    t:waitUntil(function() return Demo.home end, 5, "the home screen")
    t:click("Home(Clone)/Card/Btn_Play")
    t:click("Home(Clone)/Card/Btn_Play")
    t:waitUntil(function() return Demo.played == 2 end, 1, "two chimes")
end

return tests
