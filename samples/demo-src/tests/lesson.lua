-- The lesson's tests (`pavrin test samples/demo-src`): each starts the demo afresh, waits for its home
-- screen and taps through the lesson with the simulated mouse.
local Demo = require("Demo")

local tests = {}

-- Home is up, Start tapped, the lesson's first round on the screen; returns the lesson.
local function openLesson(t)
    t:waitUntil(function() return Demo.home end, 5, "the home screen")
    t:click("Home(Clone)/Card/Btn_Start")
    local lesson = t:waitUntil(function() return Demo.lesson end, 2, "a lesson after Start")
    t:waitUntil(function() return lesson.ready end, 2, "the lesson's screen")
    return lesson
end

-- A tap on a fruit's picture, then time for the sounds, the tweens and the reward to settle.
local function pick(t, fruit, seconds)
    t:click("Lesson(Clone)/Pictures/Pic_" .. fruit)
    t:seconds(seconds)
end

tests["Start opens the first round over the home screen"] = function(t)
    local lesson = openLesson(t)
    t:check(not Demo.home.activeSelf, "the home screen stayed up under the lesson")
    t:equal(lesson.round, 1, "the round")
    t:equal(lesson.prompts, 1, "prompts at the start")
    t:equal(t:text("Lesson(Clone)/Txt_Prompt"), lesson.rounds[1].prompt, "the prompt")
end

tests["a wrong pick keeps the round and asks again"] = function(t)
    local lesson = openLesson(t)
    pick(t, "banana", 1.5)
    t:equal(lesson.wrongs, 1, "wrong picks")
    t:equal(lesson.rights, 0, "right picks")
    t:equal(lesson.round, 1, "the round after a wrong pick")
    t:equal(lesson.prompts, 2, "prompts after a wrong pick")
end

tests["a wrong pick, then the right one of every round: stars lit, the lesson done, home again"] = function(t)
    local lesson = openLesson(t)
    pick(t, "banana", 1.5)
    for round = 1, #lesson.rounds do
        local target = lesson:Current().target
        pick(t, target, 1.0)
        t:equal(lesson.rights, round, "right picks after round " .. round)
        t:equal(lesson.stars[round].color.a, 1, "star " .. round .. "'s alpha")
        t:check(math.abs(lesson:PictureOf(target).localScale.x - 1) < 1e-3,
            "the " .. target .. " ended at scale " .. lesson:PictureOf(target).localScale.x)
    end
    t:check(lesson.finished, "the lesson did not finish after its rounds")
    t:equal(lesson.wrongs, 1, "wrong picks counted")
    t:waitUntil(function() return Demo.lessons == 1 end, 5, "the lesson to close by itself")
    t:check(Demo.home.activeSelf, "the home screen did not come back")
    t:check(lesson.view == nil, "the lesson's screen is still there")
end

tests["Home closes the lesson at any time"] = function(t)
    openLesson(t)
    t:click("Lesson(Clone)/Btn_Home")
    t:waitUntil(function() return Demo.lessons == 1 end, 3, "the lesson to close")
    t:check(t:find("Lesson(Clone)") == nil, "the lesson's screen is still there")
    t:check(Demo.home.activeSelf, "the home screen did not come back")
end

return tests
