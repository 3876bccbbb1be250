-- The sample's own check in a headless run: after every drop has had time to settle, each thing has
-- landed, none fell out of the box, and some came to rest in the zone.
local Test = {}

function Test.Run(playground, drops)
    coroutine.start(function()
        coroutine.wait(drops * 0.25 + 4)
        local out = 0
        for i = 0, playground.root.transform.childCount - 1 do
            local t = playground.root.transform:GetChild(i)
            if t.position.y < -3.6 or math.abs(t.position.x) > 6.5 then out = out + 1 end
        end
        local line = string.format("physics sample: %d dropped, %d landed, %d in the zone (%d entries), %d out",
            playground.spawned, playground.landed, playground.inZone, playground.entered, out)
        print(line)
        if playground.spawned == drops and playground.landed == drops and playground.entered > 0 and out == 0 then
            print("physics sample: pass")
        else
            Engine.Log.Error("physics sample: fail: " .. line)
        end
    end)
end

return Test
