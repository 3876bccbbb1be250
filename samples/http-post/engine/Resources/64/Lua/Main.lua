-- The http-post sample: once the host hands over, Main posts a form with a text part and a file part to
-- the "echo" URL of the configuration (the dev server's echo address when the configuration names
-- none) and prints the body the server sends back.
local Sample = { name = "http-post" }

function Sample:OnAnswer(response)
    if response.error ~= nil and response.error ~= "" then
        print(self.name .. ": request " .. response.requestId .. " failed: " .. response.error)
        return
    end
    print(self.name .. ": request " .. response.requestId .. " echoed " .. #response.bytes .. " bytes of "
        .. response.contentType)
    print(response.text)
end

function Main(splash, loadingResource, loadingPercent)
    local found, url = pcall(Core.Config.GetUrl, "echo")
    if not found then url = "http://127.0.0.1:8765/echo" end
    local form = Framework.HttpRequest_FormData(url)
    form:AddParameter("child", "小明")
    form:AddFileObject("drawing", "drawing.txt", "a house, a tree and the sun", "text/plain")
    print(Sample.name .. ": posting " .. #form:GetData() .. " bytes to " .. url)
    Framework.HttpManager.instance:Request(form, Sample.OnAnswer, Sample)
end
