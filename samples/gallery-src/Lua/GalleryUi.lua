-- What the gallery's areas build their UI with.
local Ui = {}

-- A UI object under `parent`, `w` by `h` units, placed at (x, y) from its anchors.
function Ui.object(name, parent, w, h, x, y)
    local go = Engine.SceneObject(name, Engine.RectTransform())
    go.transform:SetParent(parent, false)
    go.transform.sizeDelta = Vector2(w, h)
    go.transform.anchoredPosition = Vector2(x, y)
    return go
end

return Ui
