-- The skinned figure of models/stage/wave.gltf holding a blue weapon on its forearm, aiming it with
-- the aim IK controller (shoulder and elbow as the chain, the weapon's forward as the aim axis) at
-- one of two green markers, the left one first, switching every two seconds. The figure is its own
-- (loaded under a holder of this scene, not the one the character scene waves), loaded once and kept
-- while the page lives.
local Box = require("demo.gallery.stage.box")
local Figure = "models/stage/wave.gltf"
local SwitchEvery = 2
local WeaponColour = Color.New(0.15, 0.45, 1, 1)
local MarkerColour = Color.New(0.3, 0.85, 0.35, 1)
-- Marker places on the stage (the figure stands at its origin, facing the camera).
local LeftMarker = Vector3.New(-3, 2.4, 0)
local RightMarker = Vector3.New(3.4, 2.4, 0)

local Aim = { name = "Aim", hint = "the figure aims its weapon at the left marker, then the right, in turn." }

-- The weapon lies along the forearm, beyond the hand, its forward pointing away from the elbow (the
-- bones rest unturned, so the forearm runs the way the elbow sits from the shoulder).
function Aim:Arm(root)
    local shoulder = root:FindDescendant("Shoulder")
    local elbow = root:FindDescendant("Elbow")
    local along = elbow.localPosition.normalized
    local weapon = Box.Coloured("Weapon_model", elbow, along * 0.95, Vector3.New(0.14, 0.14, 0.7), WeaponColour)
    weapon.transform.localRotation = Quaternion.LookRotation(along)
    local ik = GameObjectExtension.GetOrAddComponent(root.gameObject, "Gantry.Engine.Animation.IK.AimIK")
    ik.solver:SetChain({ shoulder, elbow }, { 0.8, 1 })
    ik.solver.aimTransform = weapon.transform
    self.aim = GameObjectExtension.GetOrAddComponent(root.gameObject, "Gantry.Entity.AimIKController")
end

function Aim:Show(page)
    if not self.holder then
        self.holder = GameObject.New("AimScene")
        self.holder.transform:SetParent(page.root, false)
        local figure = ObjectLoadCompanion.Load(self.holder.transform, Figure, true, nil)
        if not figure then
            Debug.Log("Demo: gallery stage has no figure to aim")
            return
        end
        self:Arm(figure.transform)
        self.markers = {
            (Box.Coloured("LeftMarker", self.holder.transform, LeftMarker, Vector3.one * 0.3, MarkerColour)),
            (Box.Coloured("RightMarker", self.holder.transform, RightMarker, Vector3.one * 0.3, MarkerColour)),
        }
    end
    if not self.aim then return end
    self.holder:SetActive(true)
    self.aim:SetIKActive(true)
    self.waited = 0
    self:AimAt(1)
    FrameEvents.Update:Add(Aim.OnUpdate, self)
end

function Aim:AimAt(index)
    self.current = index
    self.aim:SetIKTarget(self.markers[index].transform)
    Debug.Log("Demo: gallery stage aims " .. (index == 1 and "left" or "right"))
end

function Aim:OnUpdate(deltaTime)
    self.waited = self.waited + deltaTime
    if self.waited < SwitchEvery then return end
    self.waited = self.waited - SwitchEvery
    self:AimAt(3 - self.current)
end

function Aim:Hide(page)
    if not self.aim then return end
    FrameEvents.Update:Remove(Aim.OnUpdate, self)
    self.aim:SetIKActive(false)
    self.holder:SetActive(false)
end

-- The page's stage object is destroyed with the page, and the holder with the figure and markers with it.
function Aim:Release()
    self.holder = nil
    self.markers = nil
    self.aim = nil
end

return Aim
