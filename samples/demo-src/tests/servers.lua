-- The app's HTTP client against a stub of its servers on loopback (t:serve): the configuration answer
-- and the latest version file, as the update server gives them.
local cjson = require("cjson")

local tests = {}

tests["the stub answers the configuration post and the version file"] = function(t)
    local server = t:serve({
        config = { url = { lessons = "http://127.0.0.1/lessons" } },
        version = { version = "1.0.1", resUrl = "http://127.0.0.1/update/", resVersions = {} },
    })

    local answer
    local post = Framework.HttpRequest_JsonData(server.config)
    post:AddParameter("env", "dev")
    post:AddParameter("channel", "desktop")
    Framework.HttpManager.instance:Request(post, function(response) answer = response end)
    t:waitUntil(function() return answer end, 5, "the configuration answer")
    t:equal(answer.error, nil, "the configuration post's error")
    local config = cjson.decode(answer.text)
    t:equal(config.url.lessons, "http://127.0.0.1/lessons", "the answer's lessons URL")

    local version
    Framework.ResManager.instance:Load(server.version, Framework.ResStorageType.Remote, function(resource)
        version = resource
    end)
    t:waitUntil(function() return version end, 5, "the version file")
    t:equal(version.error, nil, "the version file's error")
    t:equal(cjson.decode(version:GetText()).version, "1.0.1", "the latest version")

    local requests = table.concat(t:requests(), "; ")
    t:check(requests:find("POST /config 200", 1, true), "the stub saw " .. requests)
end

return tests
