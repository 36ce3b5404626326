-- A flat L-shaped area made from its outline through the Lua toolkit, as the battle map draws its
-- areas, with a material whose shader culls back faces. Two small views beside each other show it:
-- the left one from above sees the green L, the right one from below sees only its own clear
-- colour, as the area's faces look up.
local FlatShader = "stage/flat.shader.k"
local AreaColour = Color.New(0.2, 0.8, 0.3, 1)
local ViewBackground = Color.New(0.1, 0.1, 0.1, 1)
local SolidColor = 2
-- The L's corners on the stage floor, counter-clockwise seen from above (the helper takes either way round).
local Outline = {
    Vector3.New(-1, 0, -1), Vector3.New(1, 0, -1), Vector3.New(1, 0, 0),
    Vector3.New(0, 0, 0), Vector3.New(0, 0, 1), Vector3.New(-1, 0, 1),
}

local Area = { name = "Area", hint = "an L-shaped area from its outline: seen from above (left), culled from below (right)." }

-- An orthographic view of the area from 4 m straight above or below, on a part of the screen.
local function View(name, parent, below, rect)
    local holder = GameObject.New(name)
    holder.transform:SetParent(parent, false)
    holder.transform.localPosition = Vector3.New(0, below and -4 or 4, 0)
    holder.transform.localRotation = Quaternion.Euler(below and -90 or 90, 0, 0)
    local camera = holder:AddComponent("Camera")
    camera.orthographic, camera.orthographicSize = true, 1.5
    camera.nearClipPlane, camera.farClipPlane = 0.1, 5
    camera.clearFlags, camera.backgroundColor = SolidColor, ViewBackground
    camera.rect, camera.depth = rect, 10
    return holder
end

function Area:Show(page)
    if not self.holder then
        self.shader = LoaderFactory.LoadShader(FlatShader, LoaderMode.Sync)
        self.holder = GameObject.New("AreaScene")
        self.holder.transform:SetParent(page.root, false)
        local area = GameObject.New("Area")
        area.transform:SetParent(self.holder.transform, false)
        LuaToolkit.GenerateMeshToGameObject(area, Outline, false)
        local material = Material.New("Demo/Stage/Flat")
        material:SetColor("_Color", AreaColour)
        GameObjectExtension.GetOrAddComponent(area, "Gantry.Engine.Rendering.Renderers.MeshRenderer").sharedMaterial = material
        View("Above", self.holder.transform, false, Rect.New(0.27, 0.35, 0.2, 0.35))
        View("Below", self.holder.transform, true, Rect.New(0.53, 0.35, 0.2, 0.35))
        Debug.Log("Demo: gallery stage area of " .. #Outline .. " corners")
    end
    self.holder:SetActive(true)
end

function Area:Hide(page)
    if self.holder then self.holder:SetActive(false) end
end

-- The page's stage object is destroyed with the page, and the area and its views with it.
function Area:Release()
    self.holder = nil
end

return Area
