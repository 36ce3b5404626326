-- A skinned figure the content builder made from models/stage/wave.gltf (written by
-- tools/stagecharacter.py); it plays the model's clip "wave", which raises the figure's forearm and
-- holds it. The figure is loaded once and kept while the page lives; a green glow from the effect
-- factory is mounted on its forearm and follows it.
local Figure = "models/stage/wave.gltf"
local HandGlow = "effects/stage/handglow.prefab"
-- The glow's material names its additive shader, which must be loaded before the material is.
local AdditiveShader = "effects/stage/additive.shader.k"

local Character = { name = "Character", hint = "a skinned figure raises its arm." }

function Character:Show(page)
    self.figure = self.figure or ObjectLoadCompanion.Load(page.root, Figure, true, nil)
    if not self.figure then
        Debug.Log("Demo: gallery stage has no figure")
        return
    end
    self.figure:SetActive(true)
    self:MountGlow()
    AnimationHelper.Instance:PlayAnimation(self.figure, Figure, function(played)
        Debug.Log("Demo: gallery stage wave " .. tostring(played))
    end)
end

-- The glow sits half a unit along the forearm from the elbow, riding the bone as the arm rises. It is
-- made at once rather than by a queued request, so it is on the arm from the scene's first frame
-- however long the loading threads take, and sorted after the figure: at one distance from the camera
-- the two would otherwise draw in either order, and the figure would hide it.
function Character:MountGlow()
    self.shader = self.shader or LoaderFactory.LoadShader(AdditiveShader, LoaderMode.Sync)
    local effect = EffectFactory.CreateEffectSync(HandGlow)
    if not effect then
        Debug.Log("Demo: gallery stage has no hand glow")
        return
    end
    self.glow = effect.Eid
    effect:SetNormalEffect(self.figure.transform, "Elbow", Vector3.New(0.5, 0, 0), Vector3.New(0, 0, 0), 0, Vector3.New(0, 0, 0))
    effect:SetSortingOrder(1)
    effect:TurnOn()
end

function Character:Hide(page)
    if self.glow then EffectFactory.ReleaseEffect(self.glow) end
    self.glow = nil
    if not self.figure then return end
    AnimationHelper.Instance:StopAndRelease(self.figure, false)
    self.figure:SetActive(false)
end

-- The page's stage object is destroyed with the page, and the figure with it.
function Character:Release()
    self.figure, self.glow = nil, nil
end

return Character
