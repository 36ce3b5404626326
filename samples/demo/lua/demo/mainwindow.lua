-- The main window: a title, a picture, a sliced panel and a button that opens the info window.
local InfoWindow = require("demo.infowindow")

local MainWindow = {}
MainWindow.__index = MainWindow

local ButtonCode = 2

function MainWindow:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "OpenButton", true), MainWindow.OnOpenClicked, 0)
end

function MainWindow:OnInitEnd()
    Debug.Log("Demo: main window " .. self.id .. " open")
end

function MainWindow:OnOpenClicked()
    InfoWindow.Open()
end

function MainWindow.Open()
    local window = setmetatable({}, MainWindow)
    UIUtils.CreateUIWindow("demo/mainwindow", window, true, 10, false, false, 0)
    return window
end

return MainWindow
