-- The gallery's "TextFieldArea": typing into its two fields and the area lifted above the emulated touch
-- keyboard (300 pixels, as `pavrin run --touch-keyboard 300`) while the lower one is edited.
local Gallery = require("Gallery")
local Fields = Gallery.textFields

local tests = {}

-- The screen up and a 300-pixel keyboard for the fields being edited.
local function ready(t)
    t:waitUntil(function() return Gallery.ready end, 5, "the gallery")
    Engine.TouchScreenKeyboard.emulatedHeight = 300
end

local function lift() return Fields:Lift() end

tests["the name field takes Chinese and ends on Return, the area staying where it is"] = function(t)
    ready(t)
    t:check(Fields.name.placeholder.enabled, "the placeholder is not shown on the empty field")
    t:click(Fields.nameBox)
    t:check(Fields.name.isFocused, "the click did not focus the name field")
    t:equal(Engine.TouchScreenKeyboard.height, 300, "the keyboard's height")
    -- The field stands well above the keyboard's top edge already.
    t:frames(2)
    t:equal(lift(), 0, "the area's lift")
    t:type("小明")
    t:equal(Fields.name.text, "小明", "the field's text")
    t:check(not Fields.name.placeholder.enabled, "the placeholder still shows over the text")
    t:press("Return")
    t:equal(Fields.ended[1], "name: 小明", "the edit that ended")
    t:check(not Fields.name.isFocused, "Return did not end the edit")
    t:equal(Engine.TouchScreenKeyboard.height, 0, "the keyboard's height after the edit")
end

tests["the note field takes several lines and lifts the area above the keyboard while edited"] = function(t)
    ready(t)
    t:click(Fields.noteBox)
    t:check(Fields.note.isFocused, "the click did not focus the note field")
    -- The keyboard's top edge is 60 units below the middle of the screen, the note's centre 75 above it:
    -- its centre goes 120 + 60 (half its height) above that edge, 120 up, so the area rises by 45.
    t:frames(2)
    t:check(math.abs(lift() - 45) < 0.5, "the area rose by " .. lift() .. ", expected 45")
    t:type("第一行")
    t:press("Return")
    t:type("第二行")
    t:equal(Fields.note.text, "第一行\n第二行", "the note's text")
    t:check(Fields.note.isFocused, "Return ended the edit of several lines")
    -- Another field takes the focus: the note's edit ends and the area goes back, the name needing no lift.
    t:click(Fields.nameBox)
    t:equal(Fields.ended[1], "note: 第一行\n第二行", "the edit that ended")
    t:check(Fields.name.isFocused, "the name field did not take the focus")
    t:frames(2)
    t:equal(lift(), 0, "the area's lift with the name field edited")
    -- A press on the keyboard (over the slider) keeps the edit, as a tap on a phone's keyboard does; a
    -- press elsewhere ends it and the keyboard goes down.
    t:click(Gallery.strip)
    t:check(Fields.name.isFocused, "a press on the keyboard ended the edit")
    t:click("Gallery(Clone)/Title")
    t:check(not Fields.name.isFocused, "a press on the title did not end the edit")
    t:frames(2)
    t:equal(Engine.TouchScreenKeyboard.height, 0, "the keyboard's height after the edits")
    t:equal(lift(), 0, "the area's lift after the edits")
end

return tests
