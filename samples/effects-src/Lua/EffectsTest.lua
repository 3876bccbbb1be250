-- The effects sample's own test. Run headless (pavrin run --headless --frames 300 --dt 0.0333), it waits
-- for the screen, checks what the filters did and calls the link's listener as a click would, then logs
-- "effects test: pass", or an error line "effects test: fail: ..." naming what went wrong.
local Test = {}

local function near(a, b) return math.abs(a - b) < 1e-4 end

local function sameColor(c, r, g, b, a) return near(c.r, r) and near(c.g, g) and near(c.b, b) and near(c.a, a) end

local function star(panel) return panel.transform:Find("Star").sceneObject:GetComponent(Engine.Image) end

function Test.Run(screen)
    coroutine.start(function()
        local frames = 0
        while not screen.ready do
            frames = frames + 1
            if frames > 200 then
                Engine.Log.Error("effects test: fail: the screen did not show within 200 frames")
                return
            end
            coroutine.step()
        end
        local failures = {}
        local function check(ok, what) if not ok then failures[#failures + 1] = what end end
        check(sameColor(star(screen.pure).color, 1, 0.8, 0, 1), "the pure-colour star is not gold")
        check(sameColor(star(screen.multiply).color, 1, 0.5, 0.5, 1), "the multiplied star is not rose")
        check(star(screen.grey).sceneObject:GetComponent(Framework.UIGrayFilter) ~= nil, "the grey filter did not reach the star")
        check(screen.rich:GetSpriteCount() == 1, "the rich text has " .. screen.rich:GetSpriteCount() .. " sprite places")
        check(screen.rich:GetSpriteType(0) == "icon", "the sprite place's type is " .. screen.rich:GetSpriteType(0))
        screen:OnLink("toggle", "grey")
        check(screen.original:GetComponent(Framework.UIGrayFilter) ~= nil, "the link did not grey the first star")
        check(screen.links[1] == "toggle:grey", "the link was heard as " .. tostring(screen.links[1]))
        if #failures == 0 then
            print("effects test: pass")
        else
            Engine.Log.Error("effects test: fail: " .. table.concat(failures, "; "))
        end
    end)
end

return Test
