-- The widget gallery's main script: the host calls Main once the startup sequence has handed over. Its
-- tests are under tests/ (`pavrin test samples/gallery-src`).
local Gallery = require("Gallery")

function Main(splash, loadingResource, loadingPercent)
    Gallery:Show(splash, loadingResource)
    -- In a window a short show drives the widgets once (Lua/GalleryTour.lua); headless runs have no one to show.
    if not Engine.Application.isHeadless then require("GalleryTour").Run(Gallery) end
end
