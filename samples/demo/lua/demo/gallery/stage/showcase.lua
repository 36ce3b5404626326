-- A showcase view of two display nodes 20 m apart, each staging a figure before its own camera
-- (the front node's plain figure from its left, the side node's figure with its blade from its right). The view cuts to the
-- front node at once; a second later it blends to the side node over its 0.6 s blend, whose
-- activation action shows the side node's figure as it is entered. The view's table logs every
-- switch and node event. The content build names the nodes "Showcase_0" and "Showcase_1" and
-- their cameras "_DC_Showcase_0_Node" and "_DC_Showcase_1_Node" from the template's "Front0" and "Side1".
local Template = "stage/showcase.prefab"
-- What each node stages, by node index: the plain figure at the front, the figure with its blade at the side.
local Staged = { [0] = "models/stage/wave.gltf", [1] = "models/stage/armed.gltf" }
local SwitchAfter = 1
local NodePriority = 10

local Showcase = { name = "Showcase", hint = "display nodes: the view cuts to the front node, then blends to the side node." }

-- The view's Lua table, bound as a class: each callback gets the table first.
local Listener = {}
Listener.__index = Listener

function Listener:onSwitchStart(from, to, isCut)
    Debug.Log(string.format("Demo: gallery showcase switch %d to %d%s", from, to, isCut and " (cut)" or ""))
end

function Listener:onSwitchFinish(index, isCut, reached)
    Debug.Log(string.format("Demo: gallery showcase at node %d%s", index, reached and "" or " (stopped)"))
end

function Listener:onEvent(index, forward, eventType, param)
    Debug.Log(string.format("Demo: gallery showcase node %d %s %s", index, forward and "entered" or "left", param))
end

function Showcase:Show(page)
    local main = BaseCameraManager.Instance.mainCamera
    self.home = {
        position = main.transform.position, rotation = main.transform.rotation,
        fieldOfView = main.fieldOfView, near = main.nearClipPlane, far = main.farClipPlane,
    }
    self.stage = self.stage or ObjectLoadCompanion.Load(page.root, Template, true, nil)
    if not self.stage then
        Debug.Log("Demo: gallery showcase has no view")
        return
    end
    self.stage:SetActive(true)
    self.view = self.stage:GetComponent("DisplayNodeGroup")
    for i = 0, self.view.nodeCount - 1 do
        local holder = self.stage.transform:Find(string.format("Showcase_%d/Stage", i))
        ObjectLoadCompanion.Load(holder, Staged[i], true, nil)
    end
    self.view:BindLua(setmetatable({}, Listener), true)
    self.view:InitCamera(NodePriority)
    self.view:SwitchTo(0, 0, -1)
    self.waited = 0
    FrameEvents.Update:Add(Showcase.OnUpdate, self)
end

function Showcase:OnUpdate(deltaTime)
    self.waited = self.waited + deltaTime
    if self.waited < SwitchAfter or self.view.currentIndex == 1 then return end
    self.view:SwitchTo(1, -1, -1)
end

function Showcase:Hide(page)
    FrameEvents.Update:Remove(Showcase.OnUpdate, self)
    if not self.stage then return end
    self.view:SwitchTo(-1, 0, -1)
    self.view:ClearBind()
    Object.Destroy(self.stage)
    self.stage, self.view = nil, nil
    local main, home = BaseCameraManager.Instance.mainCamera, self.home
    main.transform:SetPositionAndRotation(home.position, home.rotation)
    main.fieldOfView, main.nearClipPlane, main.farClipPlane = home.fieldOfView, home.near, home.far
end

-- The page's stage object is destroyed with the page, and the view with it.
function Showcase:Release()
    self.stage, self.view = nil, nil
end

return Showcase
