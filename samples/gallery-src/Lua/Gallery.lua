-- The widget gallery: one screen (Gallery.prefab on the View layer) with the date picker, the paged
-- slider, the colour effects and rich text ("EffectsArea", Lua/GalleryEffects.lua) and two text fields
-- above the touch keyboard ("TextFieldArea", Lua/GalleryTextFields.lua). Its tests are under tests/.
local Effects = require("GalleryEffects")
local TextFields = require("GalleryTextFields")

local Gallery = {
    templatePath = "Assets/Gallery/UI/Gallery.prefab",
    starPath = "Assets/Gallery/Art/star.png",
    ready = false,   -- the screen is up
    effects = Effects,
    textFields = TextFields,
}

function Gallery:Show(splash, loadingResource)
    self.splash, self.loadingResource = splash, loadingResource
    Framework.ResManager.instance:Load(self.starPath, Framework.ResStorageType.Local, self.OnStar, self)
end

function Gallery:OnStar(resource)
    if resource.error ~= nil and resource.error ~= "" then
        Engine.Log.Error("gallery: " .. self.starPath .. " did not load: " .. resource.error)
        return
    end
    resource:Retain()
    self.starResource = resource
    Framework.ResManager.instance:Load(self.templatePath, Framework.ResStorageType.Local, self.OnTemplate, self)
end

function Gallery:OnTemplate(resource)
    if resource.error ~= nil and resource.error ~= "" then
        Engine.Log.Error("gallery: " .. self.templatePath .. " did not load: " .. resource.error)
        return
    end
    resource:Retain()
    self.templateResource = resource
    -- Made straight under the View layer: the slider takes its page width from its size when it is
    -- created, and that size follows the layer.
    local layer = Framework.UILayerManager.instance:GetLayer(Framework.UILayerName.View)
    local view = Engine.EngineObject.Instantiate(resource:GetAsset(), layer:GetTransform(), false)
    if self.splash ~= nil then Engine.EngineObject.Destroy(self.splash) end
    if self.loadingResource ~= nil then self.loadingResource:Release() end
    self.view = view
    self.picker = Framework.DateTimePicker.Get(view.transform:Find("DateArea/Picker"))
    self.readout = view.transform:Find("DateArea/Readout").sceneObject:GetComponent(Engine.Text)
    self.strip = view.transform:Find("Slider/Pages")
    self.progress = view.transform:Find("Slider/Progress")
    Effects:Build(view.transform:Find("EffectsArea"), self.starResource:GetAsset())
    TextFields:Build(view.transform:Find("TextFieldArea"))
    self.picker:SetDate(2023, 2, 30)   -- February has no 30th: the day wheel settles on the 28th
    -- The readout follows the picker's date, which the wheels report when they settle.
    coroutine.start(function()
        while true do
            self.readout.text = string.format("%04d-%02d-%02d", self.picker.year, self.picker.month, self.picker.day)
            coroutine.step()
        end
    end)
    self.ready = true
    print("gallery: shown")
end

-- The x of the strip of pages, in UI units (0 on the first page, minus a page width per page after it).
function Gallery:StripX()
    return self.strip.anchoredPosition.x
end

-- The index of the tab that shows its "Select" mark, or -1. The slider adds its tabs after the two sample
-- tabs, which stay hidden.
function Gallery:SelectedTab()
    local found = -1
    for i = 2, self.progress.childCount - 1 do
        if self.progress:GetChild(i):Find("Select").sceneObject.activeSelf then found = i - 2 end
    end
    return found
end

return Gallery
