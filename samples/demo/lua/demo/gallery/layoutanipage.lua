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
    local example = controller:GetCom(SceneObjectCode, "Cells", true):GetComponent("LayoutAniExample")
    self.example = example
    local function field(path) return controller:GetCom(InputFieldCode, path, true) end
    -- Each group of controls ends in its button, which hands the group's first field (or dropdown) to the screen.
    local function press(group, operation, source, what)
        controller:AddButtonOnClick(controller:GetCom(ButtonCode, group .. "/Button", true), function()
            example[operation](example, source)
            Debug.Log("Demo: layout animation " .. what)
        end, 0)
    end
    self.setCount = field("CountControls/Count")
    press("AddControls", "Add", field("AddControls/Count"), "add")
    press("CountControls", "SetCountAndPlay", self.setCount, "set count")
    press("PlayControls", "PlayByIndex", field("PlayControls/Index"), "play")
    press("ScheduleControls", "ScheduleByIndex", field("ScheduleControls/Index"), "schedule")
    press("AllControls", "ScheduleAll", controller:GetCom(DropdownCode, "AllControls/Type", true), "schedule all")
end

function LayoutAniPage:OnInitEnd()
    self.example:SetCountAndPlay(self.setCount)
end

return LayoutAniPage
