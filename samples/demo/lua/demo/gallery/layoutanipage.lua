-- The layout animations page: a grid of cards driven by the layout-animation test screen. Its
-- buttons add cards that sweep in, set the count and play every card in a tenth apart, and play or
-- schedule the animation picked in their dropdown; each press goes to the log.
local LayoutAniPage = {}
LayoutAniPage.__index = LayoutAniPage

local ButtonCode, DropdownCode, InputFieldCode, SceneObjectCode = 2, 3, 5, 20

function LayoutAniPage.New()
    return setmetatable({}, LayoutAniPage)
end

function LayoutAniPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    self.example = controller:GetCom(SceneObjectCode, "Cells", true):GetComponent("LayoutAniExample")
    local function field(path) return controller:GetCom(InputFieldCode, path, true) end
    self.addCount = field("AddControls/Count")
    self.setCount = field("CountControls/Count")
    self.playIndex = field("PlayControls/Index")
    self.scheduleIndex = field("ScheduleControls/Index")
    self.allType = controller:GetCom(DropdownCode, "AllControls/Type", true)
    local function press(group, handler)
        controller:AddButtonOnClick(controller:GetCom(ButtonCode, group .. "/Button", true), handler, 0)
    end
    press("AddControls", LayoutAniPage.OnAdd)
    press("CountControls", LayoutAniPage.OnSetCount)
    press("PlayControls", LayoutAniPage.OnPlay)
    press("ScheduleControls", LayoutAniPage.OnSchedule)
    press("AllControls", LayoutAniPage.OnScheduleAll)
end

function LayoutAniPage:OnInitEnd()
    self.example:SetCountAndPlay(self.setCount)
end

function LayoutAniPage:OnAdd()
    self.example:Add(self.addCount)
    Debug.Log("Demo: layout animation add")
end

function LayoutAniPage:OnSetCount()
    self.example:SetCountAndPlay(self.setCount)
    Debug.Log("Demo: layout animation set count")
end

function LayoutAniPage:OnPlay()
    self.example:PlayByIndex(self.playIndex)
    Debug.Log("Demo: layout animation play")
end

function LayoutAniPage:OnSchedule()
    self.example:ScheduleByIndex(self.scheduleIndex)
    Debug.Log("Demo: layout animation schedule")
end

function LayoutAniPage:OnScheduleAll()
    self.example:ScheduleAll(self.allType)
    Debug.Log("Demo: layout animation schedule all")
end

return LayoutAniPage
