-- A figure assembled by the model factory from the skinned figure of models/stage/wave.gltf, the
-- controller models/stage/model/figure.asset (its one state raises the forearm) and two parts:
-- a red hat hung from "Hips" and a green glove on "Elbow", which rides the forearm up. Pressing the
-- scene's button again changes the hat part, to a crown given a gold material and back; the old
-- hat stays on until the new part is in place. The model is kept while the page lives.
local Description = {
    avatar = "models/stage/wave.gltf",
    animator = "models/stage/model/figure.asset",
    parts = {
        hat = { "models/stage/parts/hat", "Hips" },
        glove = { "models/stage/parts/glove", "Elbow" },
    },
}
local Hats = {
    { "models/stage/parts/crown", "Hips", "models/stage/parts/gold" },
    { "models/stage/parts/hat", "Hips" },
}

local Model = { name = "Model", hint = "a figure assembled from parts; press again to change its hat." }

function Model:Show(page)
    if self.id then
        ModelFactory.ShowModelAll(self.id, true)
        self:ChangeHat()
        return
    end
    self.id = ModelFactory.CreateModelAll(Description, function(id, ok)
        Debug.Log("Demo: gallery stage model " .. tostring(ok))
        if not ok then return end
        ModelFactory.GetModelObject(id).transform:SetParent(page.root, false)
        ModelFactory.GetModelAux(id):PlayAnimator("Raise")
    end, true, LoaderMode.Async)
    self.hat = 0
end

function Model:ChangeHat()
    self.hat = self.hat % #Hats + 1
    local hat = Hats[self.hat]
    ModelFactory.AddModelPartWithCallback(self.id, "hat", hat[1], function(part, ok)
        Debug.Log("Demo: gallery stage model part " .. hat[1] .. " " .. tostring(ok))
    end, hat[2], hat[3])
end

function Model:Hide(page)
    if self.id then ModelFactory.ShowModelAll(self.id, false) end
end

-- The model object lives under the page's stage object, destroyed with the page; its loaders are given back here.
function Model:Release()
    if self.id then ModelFactory.ReleaseModel(self.id) end
    self.id = nil
end

return Model
