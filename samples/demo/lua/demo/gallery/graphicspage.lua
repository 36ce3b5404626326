-- The graphics page: sparks drawn into a particle texture, a ring of dots revealed one by one, the
-- audio level meter, a frame animation of the gallery atlas's sprites, a glitch stripe and a button
-- that plays the blink-eye overlay and stops it on the next press.
local GraphicsPage = {}
GraphicsPage.__index = GraphicsPage

local ButtonCode, SceneObjectCode = 2, 20
local RingSlots, RingAxis = 6, 90
local FrameAtlas = "demo/gallery"

function GraphicsPage.New()
    return setmetatable({ sleeping = false }, GraphicsPage)
end

function GraphicsPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    local function component(path, kind)
        return controller:GetCom(SceneObjectCode, path, true):GetComponent(kind)
    end
    self.ring = component("Ring", "CircleRing")
    self.frames = component("Frames", "UIFrameAni")
    self.sleep = SleepModeManagerCS.New()
    self.sleep:Init(function() Debug.Log("Demo: graphics sleep stopped") end)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "SleepButton", true), GraphicsPage.OnSleepClicked, 0)
end

function GraphicsPage:OnInitEnd()
    self.ring:PutChild(RingSlots, RingAxis)
    self.frames:InitSprits(FrameAtlas, { "swatch", "ring", "frame" })
    self.frames:Play()
end

function GraphicsPage:OnSleepClicked()
    self.sleeping = not self.sleeping
    if self.sleeping then
        self.sleep:Play()
        Debug.Log("Demo: graphics sleep playing")
    else
        self.sleep:Stop()
    end
end

function GraphicsPage:OnBeforeDestroy()
    self.sleep:Destroy()
end

return GraphicsPage
