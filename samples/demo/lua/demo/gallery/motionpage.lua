-- The first gallery page: a panel the template's tween component slides to the right three seconds
-- after the page opens, and a panel whose clip this module plays; its end event calls back here.
local MotionPage = {}
MotionPage.__index = MotionPage

local SceneObjectCode = 20
local ClipName = "pulse"

function MotionPage.New()
    return setmetatable({ pulses = 0 }, MotionPage)
end

function MotionPage:OnCtorEnd(id, controller)
    self.id = id
    local pulse = controller:GetCom(SceneObjectCode, "Pulse", true)
    pulse:GetOrAddComponent("Gantry.Lua.LuaController"):BindLua(self, true)
    self.animation = pulse:GetOrAddComponent("Gantry.Engine.Animation.LegacyAnimation")
end

function MotionPage:OnInitEnd()
    self.animation:Play(ClipName)
end

-- Called by the clip's end event; the pulse plays again until the page goes.
function MotionPage:OnPulseFinished()
    self.pulses = self.pulses + 1
    if self.pulses == 1 then Debug.Log("Demo: gallery pulse finished") end
    self.animation:Rewind(ClipName)
end

return MotionPage
