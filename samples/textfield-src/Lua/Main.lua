-- The text-field sample's main script: the host calls Main once the startup sequence has handed over. Its
-- tests are under tests/ (`pavrin test samples/textfield-src`).
local NameForm = require("NameForm")

function Main(splash, loadingResource, loadingPercent)
    NameForm:Show()
    if Engine.TouchScreenKeyboard.emulatedHeight > 0 then
        -- Run with --touch-keyboard: focus the field at once, so the keyboard and the lifted form show.
        NameForm.field:ActivateInputField()
    end
end
