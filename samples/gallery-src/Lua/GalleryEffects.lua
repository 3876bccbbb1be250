-- The gallery's "EffectsArea": one star four times in a row (as it is, under UIGrayFilter, under
-- UIPureColorFilter in gold, under UIAddColorFilter in rose) and a rich text with an underlined link and
-- an inline star; a click on the link shows its type and value on the line below ("link: TYPE VALUE").
local Effects = {
    links = {},   -- "TYPE VALUE" of every link clicked, in order
}

local Gold = Color(1, 0.8, 0, 1)
local Rose = Color(1, 0.5, 0.5, 1)
local Caption = Color(0.85, 0.9, 1, 1)

local ui = require("GalleryUi").object

local function label(parent, name, text, size, w, h, x, y)
    local t = ui(name, parent, w, h, x, y):AddComponent(Engine.Text)
    t.text = text
    t.fontSize = size
    t.color = Caption
    t.alignment = Engine.TextAnchor.MiddleCenter
    t.raycastTarget = false
    return t
end

-- Builds the area's widgets under `area` (a 390 x 290 panel) with the star's texture.
function Effects:Build(area, texture)
    self.texture = texture
    label(area, "Caption", "Effects", 28, 390, 44, 0, 118)

    -- A filter goes on the root of what it changes and reaches every picture below it; the captions stand
    -- outside the panels, so the filters leave them as they are.
    self.original = self:Panel(area, "Original", -144, "as it is")
    self.grey = self:Panel(area, "Grey", -48, "grey")
    self.grey:AddComponent(Framework.UIGrayFilter)
    self.pure = self:Panel(area, "Pure", 48, "gold")
    self.pure:AddComponent(Framework.UIPureColorFilter):SetPureColor(Gold)
    self.multiply = self:Panel(area, "Multiply", 144, "rose")
    self.multiply:AddComponent(Framework.UIAddColorFilter):SetAddColor(Rose)

    local so = ui("Rich", area, 370, 64, 0, -62)
    local rich = so:AddComponent(Framework.RichTextExt)
    rich.fontSize = 24
    rich.color = Color(1, 1, 1, 1)
    rich.alignment = Engine.TextAnchor.UpperLeft
    -- The link comes first, at the text's top-left corner, where the tests click it.
    rich.text = '<a type="star" value="gold"><font color="#66ccff">Tap this link</font></a> for a star '
        .. '<quad type="icon" value="star" size="28"/>.\n'
        .. '<u>Underlined</u>, <b>bold</b> and <i>italic</i>.'
    -- (A blank standing alone between two elements is lost, so the line break follows a full stop.)
    rich:AddLinkListener(self.OnLink, self)
    rich:AddSpriteListener(self.OnSprites, self)
    self.rich = rich

    self.linkLine = label(area, "LinkLine", "link: none yet", 22, 370, 30, 0, -124)
end

-- A panel of 90 x 90 holding a star, x units from the area's centre, its caption under it.
function Effects:Panel(area, name, x, caption)
    local panel = ui(name, area, 90, 90, x, 45)
    local star = ui("Star", panel.transform, 84, 84, 0, 0)
    local image = star:AddComponent(Engine.Image)
    image.sprite = Engine.Sprite.Create(self.texture)
    image.raycastTarget = false
    label(area, name .. "Caption", caption, 18, 96, 24, x, -8)
    return panel
end

-- Link listeners get their table, then the link's type and value.
function Effects:OnLink(kind, value)
    local what = kind .. " " .. value
    self.links[#self.links + 1] = what
    self.linkLine.text = "link: " .. what
    print("gallery: link " .. what)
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

-- The screen point just inside the rich text's top-left corner, on the link's first characters.
function Effects:LinkPoint()
    local camera = Framework.UILayerManager.instance.camera
    local t = self.rich.transform
    local centre = camera:WorldToScreenPoint(t.position)
    -- The canvas scale: screen pixels per UI unit, from the text's own width on the screen.
    local right = camera:WorldToScreenPoint(t:TransformPoint(Vector3(t.rect.width / 2, 0, 0)))
    local scale = (right.x - centre.x) / (t.rect.width / 2)
    return Vector2(centre.x + (-t.rect.width / 2 + 30) * scale, centre.y + (t.rect.height / 2 - 12) * scale)
end

return Effects
