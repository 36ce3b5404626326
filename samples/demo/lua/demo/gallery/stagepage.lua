-- The 3D stage page: world objects stand in front of the main camera while the page shows, so
-- the other windows go to the hidden layer and the gallery's background and card are switched off, as on the
-- battle page. One button per scene. "Character" (also shown when the page opens) is a skinned
-- figure the content builder made from models/stage/wave.gltf (written by tools/stagecharacter.py);
-- it plays the model's clip "wave", which raises the figure's forearm and holds it.
local BattlePage = require("demo.gallery.battlepage")
local StagePage = {}
StagePage.__index = StagePage

local ButtonCode = 2
local Figure = "models/stage/wave.gltf"
local StagePosition = Vector3.New(0, -1.5, 6)

function StagePage.New()
    return setmetatable({}, StagePage)
end

function StagePage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "CharacterButton", true), StagePage.ShowCharacter, 0)
    self.stage = GameObject.New("Stage")
    self.stage.transform.position = StagePosition
    local gallery = controller.transform.parent.parent
    self.backdrops = BattlePage.HideBackdrops(gallery)
    self.hiddenWindows = BattlePage.HideWindowsBut(gallery)
    self:ShowCharacter()
end

-- The figure (loaded once, then kept) plays its wave from the start.
function StagePage:ShowCharacter()
    self.figure = ObjectLoadCompanion.Load(self.stage.transform, Figure, true, nil)
    if not self.figure then
        Debug.Log("Demo: gallery stage has no figure")
        return
    end
    AnimationHelper.Instance:PlayAnimation(self.figure, Figure, function(played)
        Debug.Log("Demo: gallery stage wave " .. tostring(played))
    end)
end

function StagePage:OnBeforeDestroy()
    if self.figure then AnimationHelper.Instance:StopAndRelease(self.figure, false) end
    BattlePage.ShowBackdrops(self.backdrops)
    for _, id in ipairs(self.hiddenWindows) do UIUtils.SetUIHide(id, false) end
    Object.Destroy(self.stage)
end

return StagePage
