-- The 3D stage page: world objects stand in front of the main camera while the page shows, so
-- the other windows go to the hidden layer and the gallery's background and card are switched off, as on the
-- battle page. The scenes of demo.gallery.stage.scenes take the template's eight scene buttons eight
-- at a time; the button beside them turns to the next eight (and from the last back to the first),
-- and buttons without a scene are switched off. One scene shows at a time, the first when the page opens.
local BattlePage = require("demo.gallery.battlepage")
local Scenes = require("demo.gallery.stage.scenes")
local StagePage = {}
StagePage.__index = StagePage

local LabelCode, ButtonCode = 1, 2
local ButtonSlots = 8
local StagePosition = Vector3.New(0, -1.5, 6)

function StagePage.New()
    return setmetatable({}, StagePage)
end

function StagePage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    self.hint = controller:GetCom(LabelCode, "Hint", true)
    self.stage = GameObject.New("Stage")
    self.root = self.stage.transform
    self.root.position = StagePosition
    self.first = 1
    self:BindSceneButtons(controller)
    local gallery = controller.transform.parent.parent
    self.backdrops = BattlePage.HideBackdrops(gallery)
    self.hiddenWindows = BattlePage.HideWindowsBut(gallery)
    self:ShowScene(1)
end

function StagePage:BindSceneButtons(controller)
    self.buttons = {}
    for slot = 1, ButtonSlots do
        local name = "SceneButton" .. slot
        local button = controller:GetCom(ButtonCode, name, true)
        self.buttons[slot] = { button = button, caption = controller:GetCom(LabelCode, name .. "/Caption", true) }
        controller:AddButtonOnClick(button, function() self:ShowScene(self.first + slot - 1) end, 0)
    end
    local more = controller:GetCom(ButtonCode, "MoreScenes", true)
    self.moreCaption = controller:GetCom(LabelCode, "MoreScenes/Caption", true)
    more.gameObject:SetActive(#Scenes > ButtonSlots)
    controller:AddButtonOnClick(more, function() self:TurnButtons() end, 0)
    self:LabelButtons()
end

-- Each button names the scene it shows from the current eight.
function StagePage:LabelButtons()
    for slot, entry in ipairs(self.buttons) do
        local scene = Scenes[self.first + slot - 1]
        entry.button.gameObject:SetActive(scene ~= nil)
        if scene then entry.caption.text = scene.name end
    end
    local last = self.first + ButtonSlots > #Scenes
    self.moreCaption.text = last and "First scenes" or "More scenes"
end

function StagePage:TurnButtons()
    self.first = self.first + ButtonSlots
    if self.first > #Scenes then self.first = 1 end
    self:LabelButtons()
    Debug.Log("Demo: gallery stage scenes from " .. self.first)
end

function StagePage:ShowScene(index)
    local scene = Scenes[index]
    if not scene then return end
    if self.scene then self.scene:Hide(self) end
    self.scene = scene
    self.hint.text = scene.name .. ": " .. scene.hint
    scene:Show(self)
    Debug.Log("Demo: gallery stage scene " .. scene.name)
end

function StagePage:OnBeforeDestroy()
    if self.scene then self.scene:Hide(self) end
    for _, scene in ipairs(Scenes) do
        if scene.Release then scene:Release() end
    end
    BattlePage.ShowBackdrops(self.backdrops)
    for _, id in ipairs(self.hiddenWindows) do UIUtils.SetUIHide(id, false) end
    Object.Destroy(self.stage)
end

return StagePage
