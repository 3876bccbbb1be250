-- A form near the bottom of the screen: a title and a one-line text field for a child's name. The
-- TouchKeyboardAdjuster on the field lifts the whole form above the touch keyboard while the field is
-- edited (on the desktop: the keyboard `pavrin run --touch-keyboard PIXELS` emulates).
local NameForm = {}

local function ui(name, parent)
    local go = Engine.SceneObject(name, Engine.RectTransform())
    go.transform:SetParent(parent, false)
    return go
end

local function stretch(rt)
    rt.anchorMin = Vector2(0, 0)
    rt.anchorMax = Vector2(1, 1)
    rt.sizeDelta = Vector2(0, 0)
end

local function label(parent, name, text, size, color)
    local t = ui(name, parent):AddComponent(Engine.Text)
    stretch(t.transform)
    t.text = text
    t.fontSize = size
    t.color = color
    t.alignment = Engine.TextAnchor.MiddleLeft
    return t
end

function NameForm:Show()
    local layer = Framework.UILayerManager.instance:GetLayer(Framework.UILayerName.View)
    local view = Engine.SceneObject("NameForm", Engine.RectTransform())
    layer:AddChild(view.transform, false)
    stretch(view.transform)
    view:AddComponent(Engine.Image).color = Color(0.93, 0.95, 0.98, 1)

    -- The form: what the adjuster moves.
    local form = ui("Form", view.transform)
    stretch(form.transform)

    local title = label(form.transform, "Title", "你叫什么名字？", 40, Color(0.16, 0.22, 0.42, 1))
    title.transform.anchorMin = Vector2(0, 0)
    title.transform.anchorMax = Vector2(1, 0)
    title.transform.pivot = Vector2(0.5, 0)
    title.transform.sizeDelta = Vector2(-680, 60)
    title.transform.anchoredPosition = Vector2(0, 220)

    -- The field: a white box 600 × 70 centred 160 units above the screen's bottom edge, clear of the
    -- adjuster's gap (120 + half its height) while there is no keyboard.
    local box = ui("Field", form.transform)
    local rt = box.transform
    rt.anchorMin = Vector2(0.5, 0)
    rt.anchorMax = Vector2(0.5, 0)
    rt.sizeDelta = Vector2(600, 70)
    rt.anchoredPosition = Vector2(0, 160)
    box:AddComponent(Engine.Image).color = Color(1, 1, 1, 1)
    local text = label(rt, "Text", "", 36, Color(0.1, 0.1, 0.1, 1))
    text.transform.sizeDelta = Vector2(-32, -12)
    local hint = label(rt, "Placeholder", "写下你的名字…", 36, Color(0.6, 0.62, 0.68, 1))
    hint.transform.sizeDelta = Vector2(-32, -12)

    local field = box:AddComponent(Engine.TextField)
    field.textComponent = text
    field.placeholder = hint
    field.characterLimit = 12
    field.onEndEdit:AddListener(function(name)
        self.name = name
        print("textfield: name " .. name)
    end)
    Framework.TouchKeyboardAdjuster.Get(rt, form.transform)

    self.view, self.form, self.box, self.field = view, form, box, field
    self.ready = true
end

return NameForm
