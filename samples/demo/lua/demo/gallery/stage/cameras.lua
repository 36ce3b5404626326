-- Two virtual cameras frame the stage's figure from its left and from its right; the main camera's
-- brain shows the live one. The left one is live first; a second later the right one takes over with
-- a higher priority, a cut, since the main brain's default blend is 0 s. Leaving the scene takes the
-- shots away and gives the main camera back the pose and lens it had.
local Figure = "models/stage/wave.gltf"
local CutAfter = 1
-- Both shots stand 7 m in front of the figure, 0.9 m above its feet (its body's middle), 1.5 m to either side, looking
-- straight along the stage, so the figure shows right of centre from the left and left of centre from the right.
local LeftShot, RightShot = Vector3.New(-1.5, 0.9, -7), Vector3.New(1.5, 0.9, -7)

local Cameras = { name = "Cameras", hint = "two virtual cameras frame the figure; a second in, the brain cuts to the other." }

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
    if self.waited < CutAfter or self.right.priority > self.left.priority then return end
    self.right.priority = 20
end

function Cameras:Hide(page)
    FrameEvents.Update:Remove(Cameras.OnUpdate, self)
    BaseCameraManager.Instance.cameraActivatedEvent = nil
    for _, shot in ipairs({ self.left, self.right }) do
        shot.enabled = false
        Object.Destroy(shot.gameObject)
    end
    self.left, self.right = nil, nil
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
