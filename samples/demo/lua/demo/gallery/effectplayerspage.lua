-- The effect players page: "Glow" shows a pooled effect on its widget, sorted just above the page's
-- canvas, so it draws over the blue panel and under the red one, whose canvas sits two orders up.
-- When the page opens, "Reward" flies a pooled gem along a curve to the green corner icon and
-- logs its arrival.
local EffectPlayersPage = {}
EffectPlayersPage.__index = EffectPlayersPage

local EffectPlayerCode, SceneObjectCode = 25, 20
local CurvePoints = 10
local FlySeconds = 1.5

function EffectPlayersPage.New()
    return setmetatable({}, EffectPlayersPage)
end

function EffectPlayersPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    self.glow = controller:GetCom(EffectPlayerCode, "Glow", true)
    self.reward = controller:GetCom(EffectPlayerCode, "Reward", true)
end

function EffectPlayersPage:OnInitEnd()
    Debug.Log("Demo: gallery effect players glow " .. tostring(self.glow.effectHandlerId > 0))
    local reward = self.reward
    local seconds = reward:StartEffectFly(reward.transform.position, Vector3.zero, FlySeconds, function()
        Debug.Log("Demo: gallery effect players reward arrived")
    end, CurvePoints)
    Debug.Log("Demo: gallery effect players reward flies " .. seconds)
end

return EffectPlayersPage
