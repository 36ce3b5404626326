-- The main window: a title, a picture, a sliced panel, a button that opens the info window and one
-- that opens the gallery.
local InfoWindow = require("demo.infowindow")
local Gallery = require("demo.gallery")

local MainWindow = {}
MainWindow.__index = MainWindow

local ButtonCode = 2

function MainWindow:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "OpenButton", true), MainWindow.OnOpenClicked, 0)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "GalleryButton", true), MainWindow.OnGalleryClicked, 0)
end

function MainWindow:OnInitEnd()
    Debug.Log("Demo: main window " .. self.id .. " open")
end

function MainWindow:OnOpenClicked()
    InfoWindow.Open()
end

function MainWindow:OnGalleryClicked()
    Gallery.Open()
end

function MainWindow.Open()
    local window = setmetatable({}, MainWindow)
    UIUtils.CreateUIWindow("demo/mainwindow", window, true, 10, false, false, 0)
    return window
end

return MainWindow
