-- A skinned figure the content builder made from models/stage/wave.gltf (written by
-- tools/stagecharacter.py); it plays the model's clip "wave", which raises the figure's forearm and
-- holds it. The figure is loaded once and kept while the page lives.
local Figure = "models/stage/wave.gltf"

local Character = { name = "Character", hint = "a skinned figure raises its arm." }

function Character:Show(page)
    self.figure = self.figure or ObjectLoadCompanion.Load(page.root, Figure, true, nil)
    if not self.figure then
        Debug.Log("Demo: gallery stage has no figure")
        return
    end
    self.figure:SetActive(true)
    AnimationHelper.Instance:PlayAnimation(self.figure, Figure, function(played)
        Debug.Log("Demo: gallery stage wave " .. tostring(played))
    end)
end

function Character:Hide(page)
    if not self.figure then return end
    AnimationHelper.Instance:StopAndRelease(self.figure, false)
    self.figure:SetActive(false)
end

-- The page's stage object is destroyed with the page, and the figure with it.
function Character:Release()
    self.figure = nil
end

return Character
