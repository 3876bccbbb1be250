-- The demo's main script. The host calls Main once the startup sequence has handed over, with the
-- loading screen (or the splash, in store-review mode), the resource handle of the loading screen's
-- template and the fraction its bar showed. From here the script owns all three: it brings the bar to
-- the end, puts its home screen up, then takes the loading screen away and gives its handle back.
local Home = "Assets/Demo/Home/Home.prefab"
local Chime = "Assets/Pavrin/Res/Audio/Common/m-count-0001.mp3"
local Clip = "Assets/Demo/Video/hello.mp4"
local ViewLayer = 2
local Lesson = require("Lesson")

local Demo = { played = 0, lessons = 0 }
-- The app's state, for its tests under tests/ (require("Demo")).
package.loaded.Demo = Demo

local function Failed(resource)
    return resource.error ~= nil and resource.error ~= ""
end

-- A script delivered by a resource update replaces or adds to the built-in ones; the demo greets with
-- it when one is there.
local function UpdateGreeting()
    local ok, greeting = pcall(require, "DemoNews")
    if ok and type(greeting) == "string" then return greeting end
    return nil
end

function Demo:OnPlay()
    self.played = self.played + 1
    Framework.AudioManager.instance:PlaySound(Chime, false)
    print("demo play: " .. self.played)
end

-- The Start button: the home screen steps aside for a lesson and comes back when it closes.
function Demo:OnStart()
    if self.lesson ~= nil then return end
    self.home:SetActive(false)
    self.lesson = Lesson.Open(Demo.OnLessonClosed, self)
end

function Demo:OnLessonClosed()
    self.lesson = nil
    self.lessons = self.lessons + 1
    self.home:SetActive(true)
    print("demo home again")
end

-- Drops the loading screen and its handle; the next collection frees the template and its bundle.
function Demo:ReleaseLoading()
    if self.loading ~= nil and Engine.EngineObject.IsAlive(self.loading) then
        Engine.EngineObject.Destroy(self.loading)
    end
    self.loading = nil
    if self.loadingResource ~= nil then
        self.loadingResource:Release()
        self.loadingResource = nil
    end
    Framework.GCManager.instance:GC()
end

-- A small screen in the card's top-left corner plays the demo's clip once, with its sound.
function Demo:PlayClip(card)
    local screen = Engine.SceneObject("Video", Engine.RectTransform())
    local rect = screen.transform
    rect:SetParent(card, false)
    rect.anchoredPosition = Vector2(-250, 120)
    rect.sizeDelta = Vector2(200, 150)
    local texture = Engine.RenderTexture(320, 240)
    screen:AddComponent(Engine.RawImage).texture = texture
    Framework.VideoManager.instance:PlayTextureVideoFile(Clip, texture, Demo.OnClipEnded, self)
    self.clipScreen = screen
    print("demo video: " .. Clip)
end

function Demo:OnClipEnded()
    print("demo video ended")
end

function Demo:ShowHome(resource)
    if Failed(resource) then
        print("demo home failed: " .. resource.error)
        self:ReleaseLoading()
        return
    end
    local home = resource:GetAsset():Instantiate()
    Framework.UILayerManager.instance:GetLayer(ViewLayer):AddChild(home.transform, false)
    local info = home.transform:Find("Card/Txt_Info").sceneObject:GetComponent(Engine.Text)
    info.text = "App v" .. Core.Config.AppVersion .. " · Res v" .. Core.Config.ResVersion
    local greeting = UpdateGreeting()
    if greeting ~= nil then
        home.transform:Find("Card/Txt_Title").sceneObject:GetComponent(Engine.Text).text = greeting
        print("demo greeting: " .. greeting)
    end
    Framework.ClickTrigger.Get(home.transform:Find("Card/Btn_Play")):AddClickListener(Demo.OnPlay, self, nil)
    self.startButton = home.transform:Find("Card/Btn_Start")
    Framework.ClickTrigger.Get(self.startButton):AddClickListener(Demo.OnStart, self, nil)
    self.home = home
    self:PlayClip(home.transform:Find("Card"))
    self:ReleaseLoading()
    print("demo home shown")
end

function Main(loading, loadingResource, loadingPercent)
    print(string.format("demo Main: loading at %.2f, app %s, res %s", loadingPercent, Core.Config.AppVersion,
        Core.Config.ResVersion))
    -- Without a loading screen (none was made, or the review mode kept the splash) the splash goes.
    if loading == nil then loading = Engine.SceneObject.Find("Splash(Clone)") end
    print("demo took over: " .. (loading ~= nil and loading.name or "nothing"))
    Demo.loading = loading
    Demo.loadingResource = loadingResource
    -- The bar runs on to its end while the home screen loads.
    if loading ~= nil then
        local bar = loading.transform:Find("Img_Progress")
        if bar ~= nil then bar.sceneObject:GetComponent(Engine.Image).fillAmount = 1 end
    end
    Framework.ResManager.instance:Load(Home, Framework.ResStorageType.Local, function(resource)
        Demo:ShowHome(resource)
    end)
end

function OnApplicationQuit()
    print("demo OnApplicationQuit")
end
