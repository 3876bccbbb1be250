-- The widget gallery's main script: the host calls Main once the startup sequence has handed over.
local Gallery = require("Gallery")

function Main(splash, loadingResource, loadingPercent)
    Gallery:Show(splash, loadingResource)
    -- The tour drives the widgets with the simulated mouse at fixed frames; headless runs (CI) check
    -- what it did and log the outcome.
    require("GalleryTour").Run(Gallery, Engine.Application.isHeadless)
end
