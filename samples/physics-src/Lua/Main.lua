-- The physics sample: balls and crates fall onto a ramp, a bouncer and a floor; a trigger zone counts
-- what enters it. The debug view (colliders, contacts) starts on; the developer console (F12) switches it
-- with "/physics". A headless run (CI) checks the outcome and logs "physics sample: pass".
local Playground = {
    path = "Assets/Physics/Scene/Playground.prefab",
    spawned = 0,       -- things dropped
    landed = 0,        -- first contacts of dropped things
    inZone = 0,        -- things inside the zone now
    entered = 0,       -- zone entries so far
}

local Drops = 24

function Playground:OnTemplate(resource)
    if resource.error ~= nil and resource.error ~= "" then
        Engine.Log.Error("physics sample: the playground did not load: " .. resource.error)
        return
    end
    resource:Retain()
    self.root = Engine.EngineObject.Instantiate(resource:GetAsset())
    -- The loading screen and the splash under it make way for the world behind the UI.
    if self.splash ~= nil then Engine.EngineObject.Destroy(self.splash) end
    local view = Framework.UILayerManager.instance:GetLayer(Framework.UILayerName.View)
    local splash = view:GetTransform():Find("Splash(Clone)")
    if splash ~= nil then Engine.EngineObject.Destroy(splash.sceneObject) end
    if self.loadingResource ~= nil then self.loadingResource:Release() end
    local templates = self.root.transform:Find("Templates")
    self.ball = templates:Find("Ball").sceneObject
    self.crate = templates:Find("Crate").sceneObject

    -- The zone's hook: scripts assign functions to the fields they need.
    local zone = self.root.transform:Find("Zone").sceneObject
    local renderer = zone:GetComponent(Engine.SpriteRenderer)
    local hook = zone:AddComponent(Framework.Physic2DHook)
    hook.onOverlapEnter = function(collider)
        self.inZone = self.inZone + 1
        self.entered = self.entered + 1
        renderer.color = Color(1, 0.85, 0.2, 0.55)
    end
    hook.onOverlapExit = function(collider)
        self.inZone = self.inZone - 1
        if self.inZone == 0 then renderer.color = Color(1, 0.85, 0.2, 0.25) end
    end

    Engine.Physics2D.debugView = true
    coroutine.start(function() self:Drop() end)
end

-- One thing every 0.25 s, across the top, balls and crates in turn.
function Playground:Drop()
    for i = 1, Drops do
        local template = (i % 3 == 0) and self.crate or self.ball
        local thing = Engine.EngineObject.Instantiate(template, self.root.transform, false)
        thing.name = template.name .. i
        thing.transform.localPosition = Vector3(-5 + ((i * 37) % 100) / 10, 3 + (i % 2) * 0.4, 0)
        thing:SetActive(true)
        local hook = thing:AddComponent(Framework.Physic2DHook)
        hook.onContactEnter = function(contact)
            self.landed = self.landed + 1
            hook.onContactEnter = nil           -- the first landing counts
        end
        self.spawned = self.spawned + 1
        coroutine.wait(0.25)
    end
end

function Main(splash, loadingResource, loadingPercent)
    Playground.splash, Playground.loadingResource = splash, loadingResource
    Framework.ResManager.instance:Load(Playground.path, Framework.ResStorageType.Local, Playground.OnTemplate, Playground)
    if Engine.Application.isHeadless then require("PlaygroundTest").Run(Playground, Drops) end
end
