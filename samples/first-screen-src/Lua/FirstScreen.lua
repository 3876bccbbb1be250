-- A screen from a bundle: the template Welcome.prefab on the View layer, a star made by script from a
-- texture, and a Play button that pops a sound and makes the star jump.
local FirstScreen = {
    templatePath = "Assets/FirstScreen/UI/Welcome.prefab",
    starPath = "Assets/FirstScreen/Art/star.png",
    soundPath = "Assets/FirstScreen/Sound/pop.wav",
    stars = 0,       -- stars caught (tweens completed)
    pops = 0,        -- sounds played to their end
    ready = false,   -- the screen is up
}

function FirstScreen:Show(splash, loadingResource)
    self.splash, self.loadingResource = splash, loadingResource
    local resources = Framework.ResManager.instance
    -- Each load reports through its callback, called as callback(self, resource).
    resources:Load(self.templatePath, Framework.ResStorageType.Local, self.OnTemplate, self)
    resources:Load(self.starPath, Framework.ResStorageType.Local, self.OnStarTexture, self)
end

function FirstScreen:OnTemplate(resource)
    if resource.error ~= nil and resource.error ~= "" then
        Engine.Log.Error("first-screen: " .. self.templatePath .. " did not load: " .. resource.error)
        return
    end
    resource:Retain()              -- keep the template (and its bundle) while the screen shows
    self.templateResource = resource
    -- A copy of the template, put on the View layer (above the loading view, which goes now).
    local view = Engine.EngineObject.Instantiate(resource:GetAsset())
    Framework.UILayerManager.instance:GetLayer(Framework.UILayerName.View):AddChild(view.transform, false)
    if self.splash ~= nil then Engine.EngineObject.Destroy(self.splash) end
    if self.loadingResource ~= nil then self.loadingResource:Release() end
    self.view = view
    self.count = view.transform:Find("Count").sceneObject:GetComponent(Engine.Text)
    self.button = view.transform:Find("Btn_Play")
    -- The button: a sound and a tween on every click, reported after its press animation.
    Framework.ButtonTrigger.Get(self.button):AddClickListener(self.OnPlay, self)
    self:MakeStar()
end

function FirstScreen:OnStarTexture(resource)
    if resource.error ~= nil and resource.error ~= "" then
        Engine.Log.Error("first-screen: " .. self.starPath .. " did not load: " .. resource.error)
        return
    end
    resource:Retain()
    self.starTexture = resource:GetAsset()
    self:MakeStar()
end

-- The star is built by script: an object with a rectangle transform and an image whose sprite is made
-- from the texture. It waits for both the view and the texture.
function FirstScreen:MakeStar()
    if self.view == nil or self.starTexture == nil or self.star ~= nil then return end
    local star = Engine.SceneObject("Star", Engine.RectTransform())
    star.transform:SetParent(self.view.transform, false)
    star.transform.sizeDelta = Vector2(200, 200)
    star.transform.anchoredPosition = Vector2(0, 20)
    local image = star:AddComponent(Engine.Image)
    image.sprite = Engine.Sprite.Create(self.starTexture)
    image.raycastTarget = false
    self.star = star
    self.ready = true
    print("first-screen: shown")
end

function FirstScreen:OnPlay()
    Framework.AudioManager.instance:PlaySound(self.soundPath, self.OnPopEnded, self, false)
    -- Grow the star to 1.4 and back (a yoyo of two loops), eased; count it when the tween completes.
    local star = self.star.transform
    local tween = Framework.TweenUtil.To(1, 1.4, 0.15, function(_, value) star.localScale = Vector3(value, value, 1) end, self)
    tween:SetEase(Engine.Ease.OutQuad):SetLoops(2, Engine.LoopType.Yoyo)
        :OnComplete(Framework.LuaDelegateFactory.CreateAction(self.OnStarCaught, self))
end

function FirstScreen:OnPopEnded()
    self.pops = self.pops + 1
end

function FirstScreen:OnStarCaught()
    self.stars = self.stars + 1
    self.count.text = "Stars: " .. self.stars
    print("first-screen: stars " .. self.stars)
end

return FirstScreen
