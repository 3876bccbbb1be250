-- The form's own test. Run headless (pavrin run --headless --frames 240 --dt 0.0333), it asks for a
-- 300-pixel touch keyboard, clicks the field with the simulated mouse, types a name in Chinese through the
-- simulated character input and presses Return, then logs "textfield test: pass", or an error line
-- "textfield test: fail: ..." naming what went wrong.
local Test = {}

local function check(failures, ok, what)
    if not ok then failures[#failures + 1] = what end
end

function Test.Run(form)
    coroutine.start(function()
        local S = Engine.Input.Simulated
        local frames = 0
        while not form.ready do
            frames = frames + 1
            if frames > 150 then
                Engine.Log.Error("textfield test: fail: the form did not show within 150 frames")
                return
            end
            coroutine.step()
        end
        local failures = {}
        Engine.TouchScreenKeyboard.emulatedHeight = 300
        local camera = Framework.UILayerManager.instance.camera
        local p = camera:WorldToScreenPoint(form.box.transform.position)
        S.MoveMouse(Vector2(p.x, p.y))
        S.TapButton(0)
        coroutine.step(2)
        check(failures, form.field.isFocused, "the click did not focus the field")
        check(failures, Engine.TouchScreenKeyboard.height == 300, "keyboard height " .. Engine.TouchScreenKeyboard.height .. ", expected 300")
        -- The field's centre (160 units up) goes 155 above the keyboard's top edge at 300: up by 295.
        local lifted = form.form.transform.localPosition.y
        check(failures, math.abs(lifted - 295) < 0.5, "the form rose by " .. lifted .. ", expected 295")
        S.Type("小明")
        coroutine.step()
        S.Tap(Engine.KeyCode.Return)
        coroutine.step(2)
        check(failures, form.name == "小明", "the name ended as '" .. tostring(form.name) .. "'")
        check(failures, not form.field.isFocused, "Return did not end the edit")
        check(failures, Engine.TouchScreenKeyboard.height == 0, "the keyboard stayed up")
        check(failures, math.abs(form.form.transform.localPosition.y) < 0.5, "the form stayed at " .. form.form.transform.localPosition.y)
        if #failures == 0 then print("textfield test: pass")
        else Engine.Log.Error("textfield test: fail: " .. table.concat(failures, "; ")) end
    end)
end

return Test
