-- The battle page: a target quad stands in the world in front of the main camera. The world shows
-- only where no window draws, so while the page shows, the other windows go to the hidden layer
-- and the gallery's background and card are switched off. "Hit" pops a damage
-- number over it, alternating sides and tilting every other hit; "Skill x3" hits three times from
-- one attacker, so one skill total adds up the three. The numbers come from the battle-number
-- pools, which the page empties when it goes.
local BattlePage = {}
BattlePage.__index = BattlePage

local ImageCode, ButtonCode = 4, 2
local DamageNumber = "ui/demo/gallery/battlenum.prefab"
local SkillNumber = "ui/demo/gallery/battleskill.prefab"
local TargetPosition = Vector3.New(0, -1, 10)
local TargetScale = 25
local Attacker = 1
local SkillHits = 3
local SkillHitSeconds = 0.3

function BattlePage.New()
    return setmetatable({ hits = 0 }, BattlePage)
end

function BattlePage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "HitButton", true), BattlePage.OnHit, 0)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "SkillButton", true), BattlePage.OnSkill, 0)
    self.target = GameObject.New("BattleTarget")
    local swatch = controller:GetCom(ImageCode, "TargetLook", true)
    controller:SetImageSprite(swatch, "demo/gallery", "swatch", false)
    local look = self.target:AddComponent("SpriteRenderer")
    look.sprite = swatch.sprite
    look.color = Color.New(0.3, 0.7, 1, 1)
    self.target.transform.position = TargetPosition
    self.target.transform.localScale = Vector3.New(TargetScale, TargetScale, 1)
    self.numbers = controller:AddTopNumAux(self.target)
    local gallery = controller.transform.parent.parent
    self.backdrops = BattlePage.HideBackdrops(gallery)
    self.hiddenWindows = BattlePage.HideWindowsBut(gallery)
end

-- The gallery's background and page card would hide the world: they go while a world page shows.
function BattlePage.HideBackdrops(gallery)
    local backdrops = { gallery:Find("Background"), gallery:Find("Card") }
    for _, backdrop in ipairs(backdrops) do backdrop.gameObject:SetActive(false) end
    return backdrops
end

function BattlePage.ShowBackdrops(backdrops)
    for _, backdrop in ipairs(backdrops) do backdrop.gameObject:SetActive(true) end
end

-- Every window under the UI root but the gallery goes to the hidden layer; their ids.
function BattlePage.HideWindowsBut(gallery)
    local hidden = {}
    local root = UIUtils.GetUIRoot()
    for i = 0, root.childCount - 1 do
        local window = root:GetChild(i)
        local shown = UIUtils.GetLuaObjByTransform(window)
        if window.instanceId ~= gallery.instanceId and shown and shown.id then
            UIUtils.SetUIHide(shown.id, true)
            hidden[#hidden + 1] = shown.id
        end
    end
    return hidden
end

function BattlePage:OnHit()
    self.hits = self.hits + 1
    local left = self.hits % 2 == 0
    local tilt = (self.hits % 4 == 0) and 20 or 0
    local value = 100 + (self.hits * 37) % 900
    self.numbers:ShowNum(DamageNumber, value, left, tilt, "")
    Debug.Log("Demo: gallery battle hit " .. value)
end

function BattlePage:OnSkill()
    local page = self
    Routine.Start(function()
        for i = 1, SkillHits do
            if not page.numbers then return end
            page.numbers:ShowNumSkill(SkillNumber, 1000 * i, Attacker, "")
            Routine.WaitSeconds(SkillHitSeconds)
        end
        Debug.Log("Demo: gallery battle skill total " .. SkillHits * (SkillHits + 1) / 2 * 1000)
    end)
end

function BattlePage:OnBeforeDestroy()
    self.numbers = nil
    BattlePage.ShowBackdrops(self.backdrops)
    for _, id in ipairs(self.hiddenWindows) do UIUtils.SetUIHide(id, false) end
    Object.Destroy(self.target)
    UIUtils.ClearAllBattleNumberInstance()
    UIUtils.ClearAllBattleNumber()
end

return BattlePage
