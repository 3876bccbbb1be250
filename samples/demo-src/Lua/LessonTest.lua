-- The lesson's own test. In a headless run it waits for the home screen, taps Start, answers the first
-- round wrong and then right, the other rounds right, and waits for the home screen to come back, all
-- with the simulated mouse. It logs "demo lesson test: pass", or an error line "demo lesson test: fail:
-- ..." naming what went wrong.
local Test = {}

local function check(failures, ok, what)
    if not ok then failures[#failures + 1] = what end
end

-- Waits until ready() holds, at most `frames` frames; false when it never did.
local function waitFor(ready, frames)
    for _ = 1, frames do
        if ready() then return true end
        coroutine.step()
    end
    return ready()
end

-- One tap: press on the centre of the button, hold for two frames, release, then give the button's
-- release animation, the sounds and the tweens time to finish.
local function tap(button, seconds)
    local S = Engine.Input.Simulated
    local p = Framework.UILayerManager.instance.camera:WorldToScreenPoint(button.position)
    S.MoveMouse(Vector2(p.x, p.y))
    S.PressButton(0)
    coroutine.step(2)
    S.ReleaseButton(0)
    coroutine.wait(seconds)
end

local function fail(what)
    Engine.Log.Error("demo lesson test: fail: " .. what)
end

function Test.Run(demo)
    coroutine.start(function()
        -- The startup takes its time before Main; the home screen follows within a few frames of it.
        if not waitFor(function() return demo.home ~= nil end, 300) then return fail("no home screen") end
        tap(demo.startButton, 0.2)
        local lesson = demo.lesson
        if lesson == nil then return fail("Start opened no lesson") end
        if not waitFor(function() return lesson.ready end, 60) then return fail("the lesson did not show") end
        local failures = {}
        check(failures, not demo.home.activeSelf, "the home screen stayed up under the lesson")
        check(failures, lesson.round == 1 and lesson.prompts == 1, "round " .. lesson.round .. " with " .. lesson.prompts .. " prompts at the start")

        -- A wrong picture: the gentle sound, the same round, the prompt again once the sound has ended.
        local wrong = lesson:Current().order[1] ~= "apple" and lesson:Current().order[1] or lesson:Current().order[2]
        tap(lesson:PictureOf(wrong), 1.5)
        check(failures, lesson.wrongs == 1 and lesson.rights == 0, "after a wrong pick: " .. lesson.rights .. " right, " .. lesson.wrongs .. " wrong")
        check(failures, lesson.round == 1, "a wrong pick moved on to round " .. lesson.round)
        check(failures, lesson.prompts == 2, "prompts after a wrong pick: " .. lesson.prompts .. ", expected 2")

        -- The right picture of each round: a star lit, the reward settled, the next round.
        for round = 1, #lesson.rounds do
            local target = lesson:Current().target
            tap(lesson:PictureOf(target), 1.0)
            check(failures, lesson.rights == round, "after round " .. round .. ": " .. lesson.rights .. " right")
            check(failures, lesson.stars[round].color.a == 1, "star " .. round .. " not lit")
            check(failures, math.abs(lesson:PictureOf(target).localScale.x - 1) < 1e-3, "the " .. target .. " ended at scale " .. lesson:PictureOf(target).localScale.x)
        end
        check(failures, lesson.finished, "the lesson did not finish after its rounds")
        check(failures, lesson.wrongs == 1, "wrong picks counted: " .. lesson.wrongs)

        -- The closing panel, then home again.
        if not waitFor(function() return demo.lessons == 1 end, 150) then
            failures[#failures + 1] = "the lesson did not close by itself"
        end
        check(failures, demo.home.activeSelf, "the home screen did not come back")
        check(failures, lesson.view == nil, "the lesson's screen is still there")
        if #failures == 0 then
            print("demo lesson test: pass")
        else
            fail(table.concat(failures, "; "))
        end
    end)
end

return Test
