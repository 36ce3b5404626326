-- The 3D stage page: world objects stand in front of the main camera while the page shows, so
-- the other windows go to the hidden layer and the gallery's background and card are switched off, as on the
-- battle page. Each scene of demo.gallery.stage.scenes gets one of the template's scene buttons, two
-- columns of eight (the rest are switched off); one scene shows at a time, the first when the page opens.
local BattlePage = require("demo.gallery.battlepage")
local Scenes = require("demo.gallery.stage.scenes")
local StagePage = {}
StagePage.__index = StagePage

local LabelCode, ButtonCode = 1, 2
local ButtonSlots = 16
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
    self:BindSceneButtons(controller)
    local gallery = controller.transform.parent.parent
    self.backdrops = BattlePage.HideBackdrops(gallery)
    self.hiddenWindows = BattlePage.HideWindowsBut(gallery)
    self:ShowScene(1)
end

function StagePage:BindSceneButtons(controller)
    for slot = 1, ButtonSlots do
        local name = "SceneButton" .. slot
        local button = controller:GetCom(ButtonCode, name, true)
        local scene = Scenes[slot]
        if scene then
            controller:GetCom(LabelCode, name .. "/Caption", true).text = scene.name
            controller:AddButtonOnClick(button, function() self:ShowScene(slot) end, 0)
        else
            button.gameObject:SetActive(false)
        end
    end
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
