-- A mirrored floor: a red cube stands on a dark floor whose material shows the planar reflection,
-- which renders the stage once more through the main camera mirrored in the floor, so the cube's
-- colour shows again below the floor line. The floor's shader comes from the game's shader bundle,
-- loaded (and warmed up) through the shader module when the scene first shows.
local Box = require("demo.gallery.stage.box")
local FloorShader = "Demo/Scene/ReflectiveFloor"
local FlatShader = "stage/flat.shader.k"

local Reflection = { name = "Reflection", hint = "a red cube on a floor that mirrors it below the floor line." }

function Reflection:Show(page)
    local shaders = ShaderModule.Instance
    if not shaders:GetShader(FloorShader) then shaders:WarmupShaders() end
    self.flat = self.flat or LoaderFactory.LoadShader(FlatShader, LoaderMode.Sync)
    local holder = GameObject.New("ReflectionStage")
    holder.transform:SetParent(page.root, false)
    local cube = Material.New("Demo/Stage/Flat")
    cube:SetColor("_Color", Color.New(0.9, 0.1, 0.1, 1))
    Box.WithMaterial("Cube", holder.transform, Vector3.New(0, 0.4, 0), Vector3.New(0.8, 0.8, 0.8), cube)
    -- The reflection plane runs through the floor's centre; seen from below in the mirrored view, its top face is culled.
    local floor = Box.WithMaterial("Floor", holder.transform, Vector3.New(0, 0, 0), Vector3.New(5, 0.02, 3), Material.New(FloorShader))
    floor:AddComponent("PlaneReflection")
    self.holder = holder
    Debug.Log("Demo: gallery stage reflection with " .. shaders:warmupTotalCount() .. " shader variants to warm")
end

function Reflection:Hide(page)
    if self.holder then Object.Destroy(self.holder) end
    self.holder = nil
end

return Reflection
