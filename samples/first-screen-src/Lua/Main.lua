-- The first screen's main script: the host calls Main once the startup sequence has handed over.
local FirstScreen = require("FirstScreen")

function Main(splash, loadingResource, loadingPercent)
    FirstScreen:Show(splash, loadingResource)
    -- Headless runs (CI) test the screen with simulated input.
    if Engine.Application.isHeadless then
        require("FirstScreenTest").Run(FirstScreen)
    end
end
