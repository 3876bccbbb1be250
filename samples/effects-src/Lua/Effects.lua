-- Colour effects and rich text: one star four times (as it is, greyed, in one colour, multiplied by a
-- colour), and a rich text with an underlined link that greys the first star and an inline star.
local Effects = {
    starPath = "Assets/Effects/Art/star.png",
    ready = false,   -- the screen is up
    links = {},      -- "type:value" of every link clicked
}

local Gold = Color(1, 0.8, 0, 1)
local Rose = Color(1, 0.5, 0.5, 1)

function Effects:Show(splash, loadingResource)
    self.splash, self.loadingResource = splash, loadingResource
    Framework.ResManager.instance:Load(self.starPath, Framework.ResStorageType.Local, self.OnStar, self)
end

function Effects:OnStar(resource)
    if resource.error ~= nil and resource.error ~= "" then
        Engine.Log.Error("effects: " .. self.starPath .. " did not load: " .. resource.error)
        return
    end
    resource:Retain()
    self.texture = resource:GetAsset()
    local root = Engine.SceneObject("Effects", Engine.RectTransform())
    Framework.UILayerManager.instance:GetLayer(Framework.UILayerName.View):AddChild(root.transform, false)
    root.transform.anchorMin = Vector2(0, 0)
    root.transform.anchorMax = Vector2(1, 1)
    root.transform.sizeDelta = Vector2(0, 0)
    if self.splash ~= nil then Engine.EngineObject.Destroy(self.splash) end
    if self.loadingResource ~= nil then self.loadingResource:Release() end

    -- A filter goes on the root of what it changes and reaches every picture below it.
    self.original = self:Panel(root, "Original", -450, "as it is")
    self.grey = self:Panel(root, "Grey", -150, "UIGrayFilter")
    self.grey:AddComponent(Framework.UIGrayFilter)
    self.pure = self:Panel(root, "Pure", 150, "UIPureColorFilter")
    self.pure:AddComponent(Framework.UIPureColorFilter):SetPureColor(Gold)
    self.multiply = self:Panel(root, "Multiply", 450, "UIAddColorFilter")
    self.multiply:AddComponent(Framework.UIAddColorFilter):SetAddColor(Rose)

    local so = Engine.SceneObject("Rich", Engine.RectTransform())
    so.transform:SetParent(root.transform, false)
    so.transform.sizeDelta = Vector2(1100, 220)
    so.transform.anchoredPosition = Vector2(0, -200)
    local rich = so:AddComponent(Framework.RichTextExt)
    rich.fontSize = 40
    rich.color = Color(1, 1, 1, 1)
    rich.text = 'Tap <a type="toggle" value="grey"><u>here</u></a> to grey the first star '
        .. '<quad type="icon" value="star" size="56"/> (tap again: back).\n'
        .. '<u>An underline keeps the <font color="#66ccff">text\'s own</font> colour,\nacross lines.</u> Also '
        .. '<b>bold</b>, <i>italic</i>, <font size="52">big</font>.'
    rich:AddLinkListener(self.OnLink, self)
    rich:AddSpriteListener(self.OnSprites, self)
    self.rich = rich
    self.ready = true
    print("effects: shown")
end

-- A panel holding a star, x units from the centre, and its caption beside it (outside the panel, so that
-- the panel's filter leaves it as it is).
function Effects:Panel(root, name, x, caption)
    local panel = Engine.SceneObject(name, Engine.RectTransform())
    panel.transform:SetParent(root.transform, false)
    panel.transform.sizeDelta = Vector2(240, 280)
    panel.transform.anchoredPosition = Vector2(x, 130)
    local star = Engine.SceneObject("Star", Engine.RectTransform())
    star.transform:SetParent(panel.transform, false)
    star.transform.sizeDelta = Vector2(200, 200)
    star.transform.anchoredPosition = Vector2(0, 30)
    star:AddComponent(Engine.Image).sprite = Engine.Sprite.Create(self.texture)
    local label = Engine.SceneObject("Caption", Engine.RectTransform())
    label.transform:SetParent(root.transform, false)
    label.transform.sizeDelta = Vector2(240, 40)
    label.transform.anchoredPosition = Vector2(x, 20)
    local text = label:AddComponent(Engine.Text)
    text.text = caption
    text.fontSize = 26
    text.alignment = Engine.TextAnchor.MiddleCenter
    return panel
end

-- Link listeners get their table, then the link's type and value.
function Effects:OnLink(kind, value)
    self.links[#self.links + 1] = kind .. ":" .. value
    local filter = self.original:GetComponent(Framework.UIGrayFilter)
    if filter == nil then
        self.original:AddComponent(Framework.UIGrayFilter)
    else
        filter.enabled = not filter.enabled
    end
end

-- The sprite places are made the frame after the text is drawn: a star goes into each.
function Effects:OnSprites(rich)
    for k = 0, rich:GetSpriteCount() - 1 do
        local place = rich:GetSpriteTransform(k)
        local icon = Engine.SceneObject("Icon", Engine.RectTransform())
        icon.transform:SetParent(place, false)
        icon.transform.anchorMin = Vector2(0, 0)
        icon.transform.anchorMax = Vector2(1, 1)
        icon.transform.sizeDelta = Vector2(0, 0)
        icon:AddComponent(Engine.Image).sprite = Engine.Sprite.Create(self.texture)
    end
end

return Effects
