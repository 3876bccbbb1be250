-- The hello app's main script: the host calls Main once the startup sequence has handed over.
local Ding = "Assets/Hello/Sound/ding.wav"

local Hello = {}

function Hello:OnDingEnded()
    print("hello sound ended: " .. self.played)
end

-- A resource handle reports through its callback; a failed load carries its error.
local function Loaded(what)
    return function(resource)
        if resource.error ~= nil and resource.error ~= "" then
            print("hello " .. what .. " failed: " .. resource.error)
        else
            local asset = resource:GetAsset()
            -- A text asset shows its text; anything else its name.
            local ok, text = pcall(function() return asset.text end)
            print("hello " .. what .. ": " .. (ok and text or asset.name))
        end
    end
end

-- The "Hello!" template goes on the View layer in place of the loading screen.
function Hello:Show(resource)
    if resource.error ~= nil and resource.error ~= "" then return end
    resource:Retain()
    local view = Engine.EngineObject.Instantiate(resource:GetAsset())
    Framework.UILayerManager.instance:GetLayer(Framework.UILayerName.View):AddChild(view.transform, false)
    if self.splash ~= nil then Engine.EngineObject.Destroy(self.splash) end
    if self.loadingResource ~= nil then self.loadingResource:Release() end
    print("hello shown: " .. view.name .. " on " .. view.transform.parent.name)
end

function Main(splash, loadingResource, loadingPercent)
    print("hello Main: loading at " .. tostring(loadingPercent))
    Hello.splash, Hello.loadingResource = splash, loadingResource
    local resources = Framework.ResManager.instance
    resources:Load("Assets/Hello/Text/greeting.txt", Framework.ResStorageType.Local, Loaded("greeting"))
    -- The template's bundle depends on the bundle of the texture it shows.
    resources:Load("Assets/Hello/UI/Hello.prefab", Framework.ResStorageType.Local, Loaded("template"))
    resources:Load("Assets/Hello/UI/Hello.prefab", Framework.ResStorageType.Local, Hello.Show, Hello)
    local audio = Framework.AudioManager.instance
    audio:PlayBGM(Ding)
    Hello.played = Ding
    audio:PlaySound(Ding, Hello.OnDingEnded, Hello, false)
end
