-- The main window: a title, a picture that slides in from the left, a sliced panel, a button that
-- opens the info window and one that opens the gallery.
local InfoWindow = require("demo.infowindow")
local Gallery = require("demo.gallery")

local MainWindow = {}
MainWindow.__index = MainWindow

local ButtonCode = 2
local SceneObjectCode = 20
local PictureHome = Vector3.New(160, 380, 0)
local OutCubic = 9

function MainWindow:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "OpenButton", true), MainWindow.OnOpenClicked, 0)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "GalleryButton", true), MainWindow.OnGalleryClicked, 0)
end

function MainWindow:OnInitEnd()
    Debug.Log("Demo: main window " .. self.id .. " open")
    self:SlidePictureIn()
end

-- The template leaves the picture off screen; it slides home in half a second of real time.
function MainWindow:SlidePictureIn()
    local picture = self.controller:GetCom(SceneObjectCode, "Picture", true)
    local mover = picture:GetOrAddComponent("Gantry.Effect.DOTweenComponent")
    mover:UITweenMoveFull(PictureHome, 0.5, function() Debug.Log("Demo: picture in place") end, OutCubic, true)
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
