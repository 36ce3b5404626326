-- Two virtual cameras frame the stage's figure from its left and from its right; the main camera's
-- brain shows the live one. The left one is live first; a second later the right one takes over with
-- a higher priority, a cut, since the main brain's default blend is 0 s. Later a camera group takes
-- the right shot's pose and a translate effect moves its camera 1 m to the right, so the figure steps
-- left on screen. Leaving the scene takes the shots and the group away and gives the main camera back
-- the pose and lens it had.
local Figure = "models/stage/wave.gltf"
local CutAfter = 1
local TranslateAfter = 2.5
local GroupName = "StageCameras"
local Step = Vector3.New(1, 0, 0)
-- Both shots stand 7 m in front of the figure, 0.9 m above its feet (its body's middle), 1.5 m to either side, looking
-- straight along the stage, so the figure shows right of centre from the left and left of centre from the right.
local LeftShot, RightShot = Vector3.New(-1.5, 0.9, -7), Vector3.New(1.5, 0.9, -7)

local Cameras = { name = "Cameras", hint = "two virtual cameras frame the figure; the brain cuts to the other, then a translate effect moves it." }

local function Shot(name, parent, localPosition, priority)
    local holder = GameObject.New(name)
    holder.transform:SetParent(parent, false)
    holder.transform.localPosition = localPosition
    local camera = holder:AddComponent("VirtualCamera")
    camera.priority = priority
    return camera
end

function Cameras:Show(page)
    local main = BaseCameraManager.Instance.mainCamera
    self.home = {
        position = main.transform.position, rotation = main.transform.rotation,
        fieldOfView = main.fieldOfView, near = main.nearClipPlane, far = main.farClipPlane,
    }
    self.figure = self.figure or ObjectLoadCompanion.Load(page.root, Figure, true, nil)
    if self.figure then self.figure:SetActive(true) end
    BaseCameraManager.Instance.cameraActivatedEvent = function(incoming)
        Debug.Log("Demo: gallery stage camera live " .. incoming.name)
    end
    self.left = Shot("LeftShot", page.root, LeftShot, 10)
    self.right = Shot("RightShot", page.root, RightShot, 5)
    self.waited = 0
    FrameEvents.Update:Add(Cameras.OnUpdate, self)
end

function Cameras:OnUpdate(deltaTime)
    self.waited = self.waited + deltaTime
    if self.waited >= TranslateAfter and not self.group then self:Translate() end
    if self.waited < CutAfter or self.right.priority > self.left.priority then return end
    self.right.priority = 20
end

-- A group whose base camera stands where the right shot does, and a translate effect above both shots
-- that clones it 1 m further right (relative to where it stands).
function Cameras:Translate()
    local group = CameraBridge.CreateGroup(GroupName)
    group.cameraTransform.position = self.right.transform.position
    group.cameraTransform.rotation = self.right.transform.rotation
    local move = CameraBridge.CreateEffect(CameraEffectType.Translate, 30)
    move:SetOffsetMode(true)
    move:SetPosition(Step)
    group:AddEffect(move)
    CameraBridge.ActiveGroup(group)
    self.group = group
    local marker = CameraBridge.GetScreenPos(self.right.transform.position + Vector3.New(0, 0, 7))
    Debug.Log(string.format("Demo: gallery stage translate effect on, the figure was at x %.0f", marker.x))
end

function Cameras:Hide(page)
    FrameEvents.Update:Remove(Cameras.OnUpdate, self)
    BaseCameraManager.Instance.cameraActivatedEvent = nil
    for _, shot in ipairs({ self.left, self.right }) do
        shot.enabled = false
        Object.Destroy(shot.gameObject)
    end
    self.left, self.right = nil, nil
    if self.group then CameraBridge.DestroyGroup(GroupName) end
    self.group = nil
    if self.figure then self.figure:SetActive(false) end
    local main, home = BaseCameraManager.Instance.mainCamera, self.home
    main.transform:SetPositionAndRotation(home.position, home.rotation)
    main.fieldOfView, main.nearClipPlane, main.farClipPlane = home.fieldOfView, home.near, home.far
end

-- The page's stage object is destroyed with the page, and the figure and the shots with it.
function Cameras:Release()
    self.figure = nil
end

return Cameras
