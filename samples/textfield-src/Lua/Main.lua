-- The text-field sample's main script: the host calls Main once the startup sequence has handed over.
local NameForm = require("NameForm")

function Main(splash, loadingResource, loadingPercent)
    NameForm:Show()
    -- Headless runs (CI) test the form with the simulated mouse, characters and keys.
    if Engine.Application.isHeadless then
        require("NameFormTest").Run(NameForm)
    elseif Engine.TouchScreenKeyboard.emulatedHeight > 0 then
        -- Run with --touch-keyboard: focus the field at once, so the keyboard and the lifted form show.
        NameForm.field:ActivateInputField()
    end
end
