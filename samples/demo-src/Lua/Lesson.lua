-- The lesson: "Which one is the apple?" A spoken prompt and four pictures; the child taps one. A right
-- answer plays a happy sound, lights a star and makes a star jump over the picture; a wrong one plays a
-- gentle sound, shakes the picture and asks again. After the last round a closing panel with the dancing
-- "regeng" says well done, and the lesson closes by itself.
local Lesson = {
    templatePath = "Assets/Demo/Lesson/Lesson.prefab",
    sounds = "Assets/Demo/Lesson/Sound/",
    slots = { -405, -135, 135, 405 },  -- the pictures' x positions, left to right
    rounds = {
        { target = "apple", prompt = "哪个是苹果？Which one is the apple?", order = { "banana", "apple", "orange", "grapes" } },
        { target = "banana", prompt = "哪个是香蕉？Which one is the banana?", order = { "grapes", "orange", "apple", "banana" } },
        { target = "grapes", prompt = "葡萄在哪里？Where are the grapes?", order = { "grapes", "banana", "orange", "apple" } },
    },
    doneSeconds = 2.5,  -- how long the closing panel shows
}
Lesson.__index = Lesson

-- Opens a new lesson on the View layer; onClosed(owner) is called when it has closed, done or not.
function Lesson.Open(onClosed, owner)
    local lesson = setmetatable({ onClosed = onClosed, owner = owner, ready = false, round = 0, rights = 0,
        wrongs = 0, prompts = 0, busy = false, finished = false }, Lesson)
    Framework.ResManager.instance:Load(lesson.templatePath, Framework.ResStorageType.Local, lesson.OnTemplate, lesson)
    return lesson
end

function Lesson:OnTemplate(resource)
    if resource.error ~= nil and resource.error ~= "" then
        Engine.Log.Error("demo lesson: " .. self.templatePath .. " did not load: " .. resource.error)
        self:Close()
        return
    end
    resource:Retain()
    self.resource = resource
    local view = Engine.EngineObject.Instantiate(resource:GetAsset())
    Framework.UILayerManager.instance:GetLayer(Framework.UILayerName.View):AddChild(view.transform, false)
    self.view = view
    local find = function(path) return view.transform:Find(path) end
    self.promptText = find("Txt_Prompt").sceneObject:GetComponent(Engine.Text)
    self.reward = find("Reward")
    self.done = find("Done")
    self.pictures = {}
    for _, name in ipairs(self.rounds[1].order) do
        local picture = find("Pictures/Pic_" .. name)
        self.pictures[name] = picture
        Framework.ButtonTrigger.Get(picture):AddClickListener(function() self:OnPick(name) end, self)
    end
    self.stars = {}
    for i = 1, #self.rounds do
        self.stars[i] = find("Progress/Star_" .. i).sceneObject:GetComponent(Engine.Image)
    end
    Framework.ButtonTrigger.Get(find("Btn_Again")):AddClickListener(self.SayPrompt, self)
    Framework.ButtonTrigger.Get(find("Btn_Home")):AddClickListener(self.Close, self)
    self.ready = true
    print("demo lesson shown")
    self:StartRound(1)
end

function Lesson:Current()
    return self.rounds[self.round]
end

-- The picture of a fruit (its button), for the lesson's test.
function Lesson:PictureOf(name)
    return self.pictures[name]
end

function Lesson:StartRound(round)
    self.round = round
    local current = self:Current()
    for slot, name in ipairs(current.order) do
        local picture = self.pictures[name]
        picture.anchoredPosition = Vector2(self.slots[slot], 0)
        picture.localScale = Vector3(1, 1, 1)
    end
    self.promptText.text = current.prompt
    print("demo lesson round " .. round .. ": " .. current.target)
    self:SayPrompt()
end

function Lesson:SayPrompt()
    if self.finished or self:Current() == nil then return end
    local path = self.sounds .. "prompt-" .. self:Current().target .. ".mp3"
    local audio = Framework.AudioManager.instance
    audio:StopSound(path)
    audio:PlaySound(path, false)
    self.prompts = self.prompts + 1
end

function Lesson:OnPick(name)
    if self.busy or self.finished or self.view == nil then return end
    self.busy = true
    local picture = self.pictures[name]
    if name == self:Current().target then
        self.rights = self.rights + 1
        print("demo lesson: right (" .. name .. ")")
        Framework.AudioManager.instance:PlaySound(self.sounds .. "right.mp3", false)
        self.stars[self.round].color = Color(1, 1, 1, 1)
        self:Reward(picture)
    else
        self.wrongs = self.wrongs + 1
        print("demo lesson: try again (" .. name .. ")")
        Framework.AudioManager.instance:PlaySound(self.sounds .. "try-again.mp3", self.OnTryAgainEnded, self, false)
        self:Shake(picture)
    end
end

-- The reward: a star pops up over the picture while the picture grows, both and back (0.6 s); the next
-- round starts when it has settled.
function Lesson:Reward(picture)
    local reward = self.reward
    local at = picture.anchoredPosition
    reward.anchoredPosition = Vector2(at.x, at.y + 150)
    reward.sceneObject:SetActive(true)
    local tween = Framework.TweenUtil.To(0, 1, 0.3, function(_, value)
        local grow = 1 + 0.25 * value
        picture.localScale = Vector3(grow, grow, 1)
        reward.localScale = Vector3(0.3 + value, 0.3 + value, 1)
        reward.localRotation = Quaternion.Euler(0, 0, 180 * value)
    end, self)
    tween:SetEase(Engine.Ease.OutQuad):SetLoops(2, Engine.LoopType.Yoyo)
        :OnComplete(Framework.LuaDelegateFactory.CreateAction(self.AfterReward, self))
end

function Lesson:AfterReward()
    if self.view == nil then return end
    self.reward.sceneObject:SetActive(false)
    self.busy = false
    if self.round < #self.rounds then
        self:StartRound(self.round + 1)
    else
        self:Finish()
    end
end

-- A wrong pick wobbles from side to side (0.4 s) and the prompt comes again after the gentle sound.
function Lesson:Shake(picture)
    local x = picture.anchoredPosition.x
    Framework.TweenUtil.To(0, 1, 0.4, function(_, value)
        picture.anchoredPosition = Vector2(x + 14 * math.sin(value * math.pi * 4) * (1 - value), 0)
    end, self):OnComplete(Framework.LuaDelegateFactory.CreateAction(function() self.busy = false end, self))
end

function Lesson:OnTryAgainEnded()
    self:SayPrompt()
end

function Lesson:Finish()
    self.finished = true
    self.done.sceneObject:SetActive(true)
    Framework.AudioManager.instance:PlaySound(self.sounds .. "well-done.mp3", false)
    print("demo lesson done: " .. self.rights .. " right, " .. self.wrongs .. " wrong")
    coroutine.start(function()
        coroutine.wait(self.doneSeconds)
        self:Close()
    end)
end

function Lesson:Close()
    if self.closed then return end
    self.closed = true
    self.finished = true
    if self.view ~= nil and Engine.EngineObject.IsAlive(self.view) then Engine.EngineObject.Destroy(self.view) end
    self.view = nil
    if self.resource ~= nil then
        self.resource:Release()
        self.resource = nil
    end
    print("demo lesson closed")
    if self.onClosed ~= nil then self.onClosed(self.owner) end
end

return Lesson
