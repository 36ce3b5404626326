-- The layout page: a row of chips that wraps, a grid of three columns, and a panel that fits its
-- column of items. On open it makes the middle item taller from the script and rebuilds the panel
-- at once, so the panel's new height is known inside the call.
local LayoutPage = {}
LayoutPage.__index = LayoutPage

local LayoutElementCode = 12

function LayoutPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
end

function LayoutPage:OnInitEnd()
    local panel = self.controller:GetCom(LayoutElementCode, "FittedPanel", true).transform
    self.controller:GetCom(LayoutElementCode, "FittedPanel/Item2", true).preferredHeight = 90
    UIUtils.RebuildLayoutImmediately(panel)
    Debug.Log("Demo: layout page panel " .. panel.sizeDelta.x .. "x" .. panel.sizeDelta.y)
end

function LayoutPage.New()
    return setmetatable({}, LayoutPage)
end

return LayoutPage
