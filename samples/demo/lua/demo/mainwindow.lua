-- The main window: a title, a picture that slides in from the left, a sliced panel, a button that
-- opens the info window, one that opens the gallery and one that starts the guided step onto it.
local InfoWindow = require("demo.infowindow")
local Gallery = require("demo.gallery")
local Guide = require("demo.guide")

local MainWindow = {}
MainWindow.__index = MainWindow

local ButtonCode = 2
local SceneObjectCode = 20
-- Where the picture rests, counted from the window's middle as its anchors are.
local PictureHome = Vector3.New(-800, -160, 0)
local OutCubic = 9

function MainWindow:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "OpenButton", true), MainWindow.OnOpenClicked, 0)
    self.galleryButton = controller:GetCom(ButtonCode, "GalleryButton", true)
    controller:AddButtonOnClick(self.galleryButton, MainWindow.OnGalleryClicked, 0)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "GuideButton", true), MainWindow.OnGuideClicked, 0)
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

function MainWindow:OnGuideClicked()
    Guide.Open(self.galleryButton.transform)
end

function MainWindow.Open()
    local window = setmetatable({}, MainWindow)
    UIUtils.CreateUIWindow("demo/mainwindow", window, true, 10, false, false, 0)
    return window
end

return MainWindow
