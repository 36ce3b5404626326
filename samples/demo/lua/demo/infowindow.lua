-- A second window with a greeting in Chinese and English and a button that closes it.
local InfoWindow = {}
InfoWindow.__index = InfoWindow

local ButtonCode = 2

function InfoWindow:OnCtorEnd(id, controller)
    self.id = id
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "Box/CloseButton", true), InfoWindow.OnCloseClicked, 0)
end

function InfoWindow:OnInitEnd()
    Debug.Log("Demo: info window " .. self.id .. " open")
end

function InfoWindow:OnCloseClicked()
    Debug.Log("Demo: info window " .. self.id .. " closed")
    UIUtils.DestroyUI(self.id)
end

function InfoWindow.Open()
    return UIUtils.CreateUIWindow("demo/infowindow", setmetatable({}, InfoWindow), true, 20, false, false, 0)
end

return InfoWindow
