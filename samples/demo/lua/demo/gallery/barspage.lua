-- The bars page: a material bar, a loading bar (its frame wiped in by its progress transition), a
-- slider moved by a routine, a vertical reversed bar, a material ring and a radial fill of the ring
-- sprite, and a grid transition its template starts when the page shows. Everything fills to half
-- and holds there, so the page shows each kind half full; the radial fill reports its mark and its
-- end to the log.
local BarsPage = {}
BarsPage.__index = BarsPage

local ImageCode = 4
local SliderCode = 10
local SceneObjectCode = 20
local Atlas = "demo/gallery"
local Linear = 1
local FillSeconds = 1.5
local Half = 0.5

function BarsPage.New()
    return setmetatable({}, BarsPage)
end

function BarsPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    local function component(path, kind)
        return controller:GetCom(SceneObjectCode, path, true):GetComponent(kind)
    end
    local ring = component("Ring", "UIProgressCircle")
    self.bars = { component("Straight", "UIProgressBar"), component("Vertical", "UIProgressBar"), ring }
    self.radial = controller:GetCom(ImageCode, "Radial", true)
    -- Both round ones show the ring sprite of the atlas; the ring's shader cuts within the sprite's own rectangle.
    controller:SetImageSprite(controller:GetCom(ImageCode, "Ring", true), Atlas, "ring", false)
    controller:SetImageSprite(self.radial, Atlas, "ring", false)
    ring:UpdateImageUV()
    self.loading = controller:GetCom(SliderCode, "Loading", true)
    self.routine = controller:GetCom(SliderCode, "Routine", true)
end

function BarsPage:OnInitEnd()
    for _, bar in ipairs(self.bars) do bar:SetProgressDuration(0, Half, FillSeconds, Linear) end
    local page = self
    self.controller:SetImageRadialRate(self.radial, 0, Half, FillSeconds, function(rate) page:OnRadialRate(rate) end, { Half / 2 })
    self.controller:SetSliderValue(self.routine, Half, FillSeconds, 0.1)
    -- Loading reports less than the wait part, so the bar takes its minimum time to reach it, then creeps.
    self.controller:InitLoadingBar(self.loading, Half, FillSeconds, nil)
    self.controller:SetLoadingValue(self.loading, 0.3)
end

-- Each mark the radial fill passes, then its end.
function BarsPage:OnRadialRate(rate)
    Debug.Log("Demo: gallery bars radial " .. rate)
end

return BarsPage
