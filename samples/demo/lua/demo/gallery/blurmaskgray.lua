-- The blur, mask-layer and gray page: a blur trigger between a panel drawn below it and one drawn
-- above it (the blur splitter puts the first on the blurred layer, the second on the sharp one; the
-- labels say which, once the split has run), an image on a lifted canvas clipped by the layer bit of
-- the mask below it, a row the gray component grays and one icon this module grays.
local BlurMaskGrayPage = {}
BlurMaskGrayPage.__index = BlurMaskGrayPage

local TextCode = 1
local ImageCode = 4
local SceneObjectCode = 20

function BlurMaskGrayPage.New()
    return setmetatable({}, BlurMaskGrayPage)
end

function BlurMaskGrayPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    controller:SetImageGray(controller:GetCom(ImageCode, "ScriptGray", true), true)
end

function BlurMaskGrayPage:OnInitEnd()
    local controller = self.controller
    local trigger = controller:GetCom(SceneObjectCode, "Trigger", true)
    local below = controller:GetCom(SceneObjectCode, "BelowPanel", true)
    local above = controller:GetCom(SceneObjectCode, "AbovePanel", true)
    -- The trigger's own canvas is always on the sharp side.
    local function side(panel) return panel.layer == trigger.layer and "sharp" or "blurred" end
    Routine.Start(function()
        Routine.WaitFrames(2)
        if not IsAlive(trigger) then return end
        controller:GetCom(TextCode, "BelowPanel/BelowText", true).text = "below: " .. side(below)
        controller:GetCom(TextCode, "AbovePanel/AboveText", true).text = "above: " .. side(above)
        Debug.Log("Demo: blur page below " .. side(below) .. ", above " .. side(above))
    end)
end

return BlurMaskGrayPage
