-- The gallery's "TextFieldArea": a one-line text field for a name (with a placeholder) and a field of
-- several lines for a note. Each field has a Framework.TouchKeyboardAdjuster that lifts the whole area
-- above the touch keyboard while that field is edited (on the desktop: the keyboard
-- `pavrin run --touch-keyboard PIXELS` emulates). The area sits in the upper half of the screen, so a
-- 300-pixel keyboard lifts it for the lower field only; the upper one stands clear of it already.
local TextFields = {
    ended = {},   -- "name: TEXT" / "note: TEXT" for each edit that ended, in order
}

local Ink = Color(0.1, 0.1, 0.1, 1)
local Hint = Color(0.6, 0.62, 0.68, 1)

local ui = require("GalleryUi").object

-- A text stretched over its parent, `inset` units in from each edge.
local function inner(parent, name, text, size, color, alignment, inset)
    local go = Engine.SceneObject(name, Engine.RectTransform())
    go.transform:SetParent(parent, false)
    local rt = go.transform
    rt.anchorMin = Vector2(0, 0)
    rt.anchorMax = Vector2(1, 1)
    rt.sizeDelta = Vector2(-2 * inset, -2 * inset)
    local t = go:AddComponent(Engine.Text)
    t.text = text
    t.fontSize = size
    t.color = color
    t.alignment = alignment
    return t
end

-- A white box of w x h at (x, y) in the area with its field, its text and its placeholder.
local function field(area, name, w, h, y, hint, alignment)
    local box = ui(name, area.transform, w, h, 0, y)
    box:AddComponent(Engine.Image).color = Color(1, 1, 1, 1)
    local f = box:AddComponent(Engine.TextField)
    f.textComponent = inner(box.transform, "Text", "", 26, Ink, alignment, 10)
    f.placeholder = inner(box.transform, "Placeholder", hint, 26, Hint, alignment, 10)
    return box, f
end

-- Builds the area's widgets under `area` (a 390 x 290 panel).
function TextFields:Build(area)
    local caption = ui("Caption", area.transform, 390, 44, 0, 118):AddComponent(Engine.Text)
    caption.text = "Text fields"
    caption.fontSize = 28
    caption.color = Color(0.85, 0.9, 1, 1)
    caption.alignment = Engine.TextAnchor.MiddleCenter
    caption.raycastTarget = false

    self.nameBox, self.name = field(area, "Name", 350, 50, 60, "你叫什么名字？", Engine.TextAnchor.MiddleLeft)
    self.name.characterLimit = 12
    self.noteBox, self.note = field(area, "Note", 350, 120, -75, "写一句话…", Engine.TextAnchor.UpperLeft)
    self.note.lineType = Engine.TextField.LineType.MultiLineNewline
    self.name.onEndEdit:AddListener(function(text) self:Ended("name", text) end)
    self.note.onEndEdit:AddListener(function(text) self:Ended("note", text) end)

    -- Both adjusters move the same area, so only the one of the field being edited may act: each frame
    -- the others are disabled first (which puts the area back) and then that one enabled.
    self.area, self.areaY = area, area.transform.anchoredPosition.y
    self.adjusters = {
        { field = self.name, adjuster = Framework.TouchKeyboardAdjuster.Get(self.nameBox.transform, area.transform) },
        { field = self.note, adjuster = Framework.TouchKeyboardAdjuster.Get(self.noteBox.transform, area.transform) },
    }
    for _, a in ipairs(self.adjusters) do a.adjuster.enabled = false end
    coroutine.start(function()
        while true do
            for _, a in ipairs(self.adjusters) do
                if not a.field.isFocused and a.adjuster.enabled then a.adjuster.enabled = false end
            end
            for _, a in ipairs(self.adjusters) do
                if a.field.isFocused and not a.adjuster.enabled then a.adjuster.enabled = true end
            end
            coroutine.step()
        end
    end)
end

function TextFields:Ended(which, text)
    self.ended[#self.ended + 1] = which .. ": " .. text
    print("gallery: " .. which .. " " .. text)
end

-- How far the area stands above its place, in UI units.
function TextFields:Lift()
    return self.area.transform.anchoredPosition.y - self.areaY
end

return TextFields
