-- An effect template played through its play control: a burst of additive sparks (lighter where
-- they overlap) and a trail drawn across below it, gone once the effect's length has passed. Beside
-- it, in the page's canvas, a UI-particle system draws between a back and a front image.
local Effect = "effects/stage/burst.prefab"
local UIParticles = "effects/stage/uiparticle.prefab"
-- The sparks' material names its additive shader, which must be loaded before the material is.
local AdditiveShader = "effects/stage/additive.shader.k"

local Effects = { name = "Effects", hint = "a burst and a trail play once; UI sparks draw between two images." }

function Effects:Show(page)
    self.shader = self.shader or LoaderFactory.LoadShader(AdditiveShader, LoaderMode.Sync)
    self.effect = self.effect or ObjectLoadCompanion.Load(page.root, Effect, true, nil)
    self.ui = self.ui or ObjectLoadCompanion.Load(page.controller.transform, UIParticles, true, nil)
    if not self.effect then
        Debug.Log("Demo: gallery stage has no effect")
        return
    end
    self.effect:SetActive(true)
    if self.ui then self.ui:SetActive(true) end
    self.control = self.effect.transform:GetComponent("PlayControl")
    self.control:Init()
    self.control:Play()
    Debug.Log("Demo: gallery stage effect length " .. tostring(self.control:ParticleSystemLength()))
end

function Effects:Hide(page)
    if self.control then self.control:Stop(false) end
    if self.effect then self.effect:SetActive(false) end
    if self.ui then self.ui:SetActive(false) end
end

-- The page's stage object and window are destroyed with the page, and the clones with them.
function Effects:Release()
    self.effect, self.ui, self.control = nil, nil, nil
end

return Effects
