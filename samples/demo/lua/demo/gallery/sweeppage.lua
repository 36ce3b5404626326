-- The sweep page: a row of five cards that sweeps in, one card after another, when the page opens,
-- and sweeps out or in again on its buttons. Each card's arrival and the ends of both sweeps go to
-- the log with the number of cards heard so far.
local SweepPage = {}
SweepPage.__index = SweepPage

local ButtonCode, SweepCode = 2, 40
local In, Out = 0, 2

function SweepPage.New()
    return setmetatable({ arrived = 0 }, SweepPage)
end

function SweepPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    self.sweep = controller:GetCom(SweepCode, "Row", true)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "InButton", true), SweepPage.OnInClicked, 0)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "OutButton", true), SweepPage.OnOutClicked, 0)
    local page = self
    self.sweep.onAniStart:Add(function(number) page:OnCardArrives(number) end)
    self.sweep.onInFinish:Add(function() Debug.Log("Demo: gallery sweep in done after " .. page.arrived .. " cards") end)
    self.sweep.onOutFinish:Add(function() Debug.Log("Demo: gallery sweep out done") end)
end

function SweepPage:OnInitEnd()
    self.sweep:ScheduleAll(In)
end

function SweepPage:OnCardArrives(number)
    self.arrived = self.arrived + 1
    Debug.Log("Demo: gallery sweep card " .. number)
end

function SweepPage:OnInClicked()
    self.arrived = 0
    self.sweep:ScheduleAll(In)
end

function SweepPage:OnOutClicked()
    self.sweep:ScheduleAll(Out)
end

return SweepPage
