-- A walker (an entity with a navigation-mesh agent and a movement component) crosses a small
-- ground from its left end to its right end, round the block standing in a hole in the middle of
-- the walkable mesh. The block is a marker: a click on it, which reaches it through the main
-- camera's physics raycaster, changes its colour. Everything is made when the scene shows and
-- destroyed when it hides.
local Box = require("demo.gallery.stage.box")
local Walk = { name = "Walk", hint = "a walker crosses the ground round the block; click the block to change its colour." }

local WalkerId = 6701
local Speed = 2
local Ends = { from = Vector3.New(-1, 0, 0), to = Vector3.New(1, 0, 0) }
-- The ground is (-2..2) x (-1..1) around the stage's centre, the block's hole (-0.5..0.5) x (-0.5..0.5).
local Lines = { x = { -2, -0.5, 0.5, 2 }, z = { -1, -0.5, 0.5, 1 } }
local Colours = {
    ground = Color.New(0.3, 0.5, 0.3, 1),
    walker = Color.New(0.2, 0.45, 1, 1),
    block = Color.New(0.95, 0.8, 0.2, 1),
    clicked = Color.New(0.85, 0.2, 0.6, 1),
}

-- The walkable mesh in world space: the eight quads of a 4 x 4 grid of corners round the hole.
local function GroundMesh(centre)
    local vertices, polygons = {}, {}
    for row = 1, 4 do
        for column = 1, 4 do
            vertices[#vertices + 1] = centre + Vector3.New(Lines.x[column], 0, Lines.z[row])
        end
    end
    local function Corner(column, row) return (row - 1) * 4 + column - 1 end
    for row = 1, 3 do
        for column = 1, 3 do
            if row ~= 2 or column ~= 2 then
                polygons[#polygons + 1] = { Corner(column, row), Corner(column + 1, row), Corner(column + 1, row + 1), Corner(column, row + 1) }
            end
        end
    end
    return NavMeshData.New(vertices, polygons, "walk ground")
end

function Walk:Show(page)
    local centre = page.root.position
    local ground = Box.Coloured("WalkGround", page.root, Vector3.New(0, -0.05, 0), Vector3.New(4, 0.1, 2), Colours.ground)
    local mesh = GroundMesh(centre)
    ground:AddComponent("NavMeshSurface").navMeshData = mesh

    local block, blockMaterial = Box.Coloured("WalkBlock", page.root, Vector3.New(0, 0.3, 0), Vector3.New(0.5, 0.6, 0.5), Colours.block)
    block:AddComponent("BoxCollider")
    page.controller:AddDragOnClick(block, function()
        blockMaterial:SetColor("_Color", Colours.clicked)
        Debug.Log("Demo: gallery stage walk marker clicked")
    end)
    self.raycaster = Camera.main.gameObject:AddComponent("PhysicsRaycaster")

    local walker = EntityFactory.CreateEntity(WalkerId, "Walker", "Stage", "")
    walker.transform.position = centre + Ends.from
    walker.gameObject:AddComponent("NavMeshAgent").speed = Speed
    Box.Coloured("WalkerBody", walker.transform, Vector3.New(0, 0.3, 0), Vector3.New(0.4, 0.6, 0.4), Colours.walker)
    local to = centre + Ends.to
    walker:AddMovementAux():MoveToPos(to.x, to.y, to.z, nil, function(arrived)
        Debug.Log("Demo: gallery stage walk arrived " .. tostring(arrived))
    end)
    self.objects = { ground, block, walker.gameObject, mesh }
end

function Walk:Hide(page)
    for _, object in ipairs(self.objects or {}) do Object.Destroy(object) end
    if self.raycaster then Object.Destroy(self.raycaster) end
    self.objects, self.raycaster = nil, nil
end

return Walk
