-- The first screen's main script: the host calls Main once the startup sequence has handed over. Its
-- tests are under tests/ (`pavrin test samples/first-screen-src`).
local FirstScreen = require("FirstScreen")

function Main(splash, loadingResource, loadingPercent)
    FirstScreen:Show(splash, loadingResource)
end
