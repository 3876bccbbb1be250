-- The effects sample's main script: the host calls Main once the startup sequence has handed over.
local Effects = require("Effects")

function Main(splash, loadingResource, loadingPercent)
    Effects:Show(splash, loadingResource)
    -- Headless runs (CI) check the screen.
    if Engine.Application.isHeadless then
        require("EffectsTest").Run(Effects)
    end
end
