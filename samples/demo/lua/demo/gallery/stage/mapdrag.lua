-- A map dragged under a camera that looks straight down on it: the camera hangs above a target that a
-- bounded drag mover keeps over the island (the ground's mesh collider, on the BoundMoveField layer).
-- A drag on the ground, which the main camera's physics raycaster hands to the ground's gesture
-- panel, moves the target against the finger by as much ground as the finger crosses on screen, so
-- the map follows the finger; a fling slides on; a drag past the shore is pulled back inside it.
local Box = require("demo.gallery.stage.box")
local MapDrag = { name = "Map drag", hint = "drag the island: the map follows the finger and stays over the ground at the shore." }

local CameraHeight = 14
local CameraPriority = 60
local Colours = {
    ground = Color.New(0.25, 0.55, 0.3, 1),
    marker = Color.New(0.9, 0.15, 0.15, 1),
    stone = Color.New(0.95, 0.8, 0.2, 1),
}
-- The island's shore on the stage floor, counter-clockwise seen from above.
local Shore = {
    Vector3.New(-5, 0, -2), Vector3.New(-2, 0, -3.5), Vector3.New(3, 0, -3), Vector3.New(5.5, 0, -1),
    Vector3.New(5, 0, 2.5), Vector3.New(1, 0, 3.5), Vector3.New(-3, 0, 3), Vector3.New(-5.5, 0, 1),
}
-- Flat tiles on the ground (so none stands nearer the camera than the ground): the red marker the
-- window test follows, and stones to see the map move by.
local Marker = Vector3.New(1, 0.01, 0.5)
local Stones = { Vector3.New(-2, 0.01, 1.5), Vector3.New(3, 0.01, -1.5), Vector3.New(-3.5, 0.01, -1) }

local TileSize = Vector3.New(0.5, 0.01, 0.5)

local function Tile(name, parent, position, colour)
    return Box.Coloured(name, parent, position, TileSize, colour)
end

-- The island from its shore, with a mesh collider on the layer the mover casts its rays on.
function MapDrag.Ground(parent)
    local ground = GameObject.New("MapGround")
    ground.transform:SetParent(parent, false)
    ground.layer = GameConfig.BoundMoveField
    LuaToolkit.GenerateMeshToGameObject(ground, Shore, true)
    local material = Material.New("UI/Default")
    material:SetColor("_Color", Colours.ground)
    ground:AddComponent("MeshRenderer").sharedMaterial = material
    return ground
end

function MapDrag:Show(page)
    local main = BaseCameraManager.Instance.mainCamera
    self.home = { position = main.transform.position, rotation = main.transform.rotation }
    self.holder = GameObject.New("MapDragScene")
    self.holder.transform:SetParent(page.root, false)
    local ground = MapDrag.Ground(self.holder.transform)
    Tile("MapMarker", self.holder.transform, Marker, Colours.marker)
    for i, stone in ipairs(Stones) do Tile("MapStone" .. i, self.holder.transform, stone, Colours.stone) end

    local target = GameObject.New("MapTarget")
    target.transform:SetParent(self.holder.transform, false)
    self.mover = target:AddComponent("BoundedDragMover")
    self.mover:SetRayLayer(GameConfig.BoundMoveField)
    local shot = GameObject.New("MapCamera")
    shot.transform:SetParent(target.transform, false)
    shot.transform.localPosition = Vector3.New(0, CameraHeight, 0)
    shot.transform.localRotation = Quaternion.Euler(90, 0, 0)
    self.camera = shot:AddComponent("VirtualCamera")
    self.camera.priority = CameraPriority

    self.raycaster = main.gameObject:AddComponent("PhysicsRaycaster")
    local panel = ground:AddComponent("UIDragPinchPanel")
    panel:setDragBeginFunc(function() self.mover:SetDragState(true) end)
    panel:setDragFunc(function(step) self:Drag(step) end)
    panel:setDragEndFunc(function() self:EndDrag() end)
    Debug.Log("Demo: gallery stage map drag ready")
end

-- A step of the finger, as a share of the screen's width and height, crosses this much ground on
-- screen: the target goes the other way by as much, so the ground under the finger stays under it.
function MapDrag:Drag(step)
    local seen = 2 * CameraHeight * math.tan(math.rad(BaseCameraManager.Instance.mainCamera.fieldOfView / 2))
    self.mover:Translate(Vector3.New(-step.x * seen * Screen.width / Screen.height, 0, -step.y * seen), true)
end

function MapDrag:EndDrag()
    self.mover:SetDragState(false)
    local at = self.mover.transform.localPosition
    Debug.Log(string.format("Demo: gallery stage map drag released at %.2f, %.2f, over the ground %s", at.x, at.z, tostring(self.mover:IsInBound())))
end

function MapDrag:Hide(page)
    if self.raycaster then Object.Destroy(self.raycaster) end
    if self.camera then self.camera.enabled = false end
    if self.holder then Object.Destroy(self.holder) end
    self.holder, self.camera, self.mover, self.raycaster = nil, nil, nil, nil
    local main, home = BaseCameraManager.Instance.mainCamera, self.home
    if home then main.transform:SetPositionAndRotation(home.position, home.rotation) end
end

return MapDrag
