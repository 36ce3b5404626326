-- Boxes the stage scenes build from: a cube mesh under a parent at a local place and size, drawn
-- with a material of its own.
local Box = {}

-- A box drawn with the given material.
function Box.WithMaterial(name, parent, position, scale, material)
    local object = GameObject.New(name)
    object.transform:SetParent(parent, false)
    object.transform.localPosition = position
    object.transform.localScale = scale
    object:AddComponent("MeshFilter").sharedMesh = Mesh.Cube(1)
    object:AddComponent("MeshRenderer").sharedMaterial = material
    return object
end

-- A box of one colour, on a new material of the shader ("UI/Default" when none is named); the
-- material comes back too, for scenes that recolour the box.
function Box.Coloured(name, parent, position, scale, colour, shader)
    local material = Material.New(shader or "UI/Default")
    material:SetColor("_Color", colour)
    return Box.WithMaterial(name, parent, position, scale, material), material
end

return Box
