-- The effects sample's main script: the host calls Main once the startup sequence has handed over. Its
-- tests are under tests/ (`pavrin test samples/effects-src`).
local Effects = require("Effects")

function Main(splash, loadingResource, loadingPercent)
    Effects:Show(splash, loadingResource)
end
