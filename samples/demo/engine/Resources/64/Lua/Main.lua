-- The demo's main script: the host calls Main once the startup sequence has handed over, and
-- OnApplicationQuit when the run ends.
function Main(splash, loadingResource, loadingPercent)
    print("demo Main: loading at " .. tostring(loadingPercent))
    -- The Starter showed the splash of the scene file's template on the View layer.
    local shown = Engine.SceneObject.Find("Splash(Clone)")
    if shown == nil then
        print("demo splash: none")
    else
        local picture = shown.transform:Find("Image").sceneObject:GetComponent(Engine.Image)
        print("demo splash: " .. shown.name .. ", picture " .. (picture.sprite ~= nil and "shown" or "missing"))
    end
end

function OnApplicationQuit()
    print("demo OnApplicationQuit")
end
