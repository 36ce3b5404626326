-- Two characters, each lit by its own rig: the rigs' template gives character 1 a red point light
-- and character 2 a blue one, and the registry puts each character and its rig's light on a light
-- layer of its own, so neither light reaches the other character or the floor (which only the
-- ambient light shows). Everything is made when the scene shows and destroyed when it hides.
local Box = require("demo.gallery.stage.box")
local Rigs = "stage/lighting/rigs.prefab"

local Lighting = { name = "Lighting", hint = "each character is lit by its own rig's light, red or blue, and by no other." }

-- A character's id sits in its name ("avatar_<id>_"), where the registry reads it.
local function Character(id, parent, x)
    local root = GameObject.New("stage_avatar_" .. id .. "_")
    root.transform:SetParent(parent, false)
    root.transform.localPosition = Vector3.New(x, 0, 0)
    Box.Coloured("Body", root.transform, Vector3.New(0, 0.6, 0), Vector3.New(0.6, 1.2, 0.6), Color.New(1, 1, 1, 1), "Gantry/Lit")
    root:AddComponent("NPCRenderManager")
    return root
end

function Lighting:Show(page)
    local holder = GameObject.New("LightingStage")
    holder.transform:SetParent(page.root, false)
    Box.Coloured("Floor", holder.transform, Vector3.New(0, -0.05, 0), Vector3.New(4, 0.1, 2), Color.New(0.8, 0.8, 0.8, 1), "Gantry/Lit")
    Character(1, holder.transform, -1)
    Character(2, holder.transform, 1)
    self.rigs = ObjectLoadCompanion.Load(holder.transform, Rigs, true, nil)
    self.holder = holder
    Debug.Log("Demo: gallery stage lighting rigs " .. tostring(self.rigs ~= nil))
end

function Lighting:Hide(page)
    if self.holder then Object.Destroy(self.holder) end
    self.holder, self.rigs = nil, nil
end

return Lighting
