-- The stars add-on's script, built in as "addon/stars/Stars.lua".
local Stars = {}

function Stars.Greet()
    print("stars add-on: twinkle")
end

return Stars
