-- The name form's tests (`pavrin test samples/textfield-src`): with a 300-pixel touch keyboard emulated
-- (as `pavrin run --touch-keyboard 300`), a click on the field, a name typed in Chinese and Return, through
-- the simulated mouse, characters and keys. Each test runs in a fresh start of the app, headless.
local NameForm = require("NameForm")

local tests = {}

local function ready(t)
    t:waitUntil(function() return NameForm.ready end, 5, "the form")
    Engine.TouchScreenKeyboard.emulatedHeight = 300
end

local function lift() return NameForm.form.transform.localPosition.y end

tests["a click focuses the field and the form rises above the keyboard"] = function(t)
    ready(t)
    t:equal(lift(), 0, "the form's place before the click")
    t:click(NameForm.box)
    t:check(NameForm.field.isFocused, "the click did not focus the field")
    t:equal(Engine.TouchScreenKeyboard.height, 300, "the keyboard's height")
    -- The field's centre (160 units up) goes 155 above the keyboard's top edge at 300: up by 295.
    t:frames(2)
    t:check(math.abs(lift() - 295) < 0.5, "the form rose by " .. lift() .. ", expected 295")
end

tests["a name typed in Chinese ends on Return, and the keyboard and the form go down"] = function(t)
    ready(t)
    t:click(NameForm.box)
    t:type("小明")
    t:equal(NameForm.field.text, "小明", "the field's text")
    t:press("Return")
    t:equal(NameForm.name, "小明", "the name the edit ended with")
    t:check(not NameForm.field.isFocused, "Return did not end the edit")
    t:equal(Engine.TouchScreenKeyboard.height, 0, "the keyboard's height after the edit")
    t:frames(2)
    t:check(math.abs(lift()) < 0.5, "the form stayed at " .. lift())
end

tests["the field keeps to its 12 characters"] = function(t)
    ready(t)
    t:click(NameForm.box)
    t:type("一二三四五六七八九十百千万")
    t:equal(NameForm.field.text, "一二三四五六七八九十百千", "the field's text")
end

return tests
