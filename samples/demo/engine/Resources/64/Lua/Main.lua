-- The demo's main script: the host calls Main once the startup sequence has handed over, and
-- OnApplicationQuit when the run ends.
function Main(splash, loadingResource, loadingPercent)
    print("demo Main: loading at " .. tostring(loadingPercent))
end

function OnApplicationQuit()
    print("demo OnApplicationQuit")
end
