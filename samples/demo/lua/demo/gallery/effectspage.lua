-- The effects page: one effect sequence, "Show", played when the page opens. On one time line it
-- runs a colour curve on a swatch (red, then blue from the middle, green at the end), a radial fill
-- curve on a ring, a loaded effect template under "Spark", and a glow of the last image's material.
-- Below them, "Scroll" scrolls its picture sideways through its own material's texture offset.
-- The page logs how long the play lasts and how it ended.
local EffectsPage = {}
EffectsPage.__index = EffectsPage

local SceneObjectCode = 20
local Sequence = "Show"

function EffectsPage.New()
    return setmetatable({}, EffectsPage)
end

function EffectsPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    self.player = controller:GetCom(SceneObjectCode, "Stage", true):GetComponent("UITweenPlayer")
    self.scroll = controller:GetCom(SceneObjectCode, "Scroll", true):GetComponent("UVScroll")
end

function EffectsPage:OnInitEnd()
    self.scroll:TurnOn()
    local seconds = self.player:Play(Sequence, function(ok) Debug.Log("Demo: gallery effects ended " .. tostring(ok)) end)
    Debug.Log("Demo: gallery effects play " .. seconds)
end

return EffectsPage
