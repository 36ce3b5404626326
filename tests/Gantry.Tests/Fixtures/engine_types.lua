-- Cases run by EngineTypesScriptTests over a built window template, each in a fresh engine and Lua
-- state. A case returns what it saw; the C# side checks it against the engine objects.

local cases = {}

local function clone()
    return GameObjectLoadManager.Instance:Instantiate("ui/test/plainwindow.prefab")
end

-- Name, active flags and layer of a clone, read and changed.
function cases.clone_members()
    local go = clone()
    local seen = { before = go.name, layer = go.layer, tag = go.transform:Find("Root").gameObject.tag }
    go.name = "Renamed"
    local root = go:Find("Root").gameObject
    local panel = go:Find("Root/Panel").gameObject
    root:SetActive(false)
    seen.rootSelf, seen.panelSelf, seen.panelInHierarchy = root.activeSelf, panel.activeSelf, panel.activeInHierarchy
    panel.layer = 3
    return go, seen
end

-- Parent, local and world positions, and walking children by index and by path.
function cases.hierarchy()
    local go = clone()
    local holder = GameObject.New("Holder")
    holder.transform.position = Vector3.New(10, 0, 0)
    holder.transform.localScale = Vector3.New(2, 2, 2)
    go.transform:SetParent(holder.transform, false)
    go.transform.localPosition = Vector3.New(1, 2, 3)
    local root = go.transform:GetChild(0)
    local names = {}
    for i = 0, root.childCount - 1 do names[#names + 1] = root:GetChild(i).name end
    root:GetChild(1):SetSiblingIndex(0)
    return go, holder, {
        parentIsHolder = go.transform.parent == holder.transform,
        position = go.transform.position,
        localPosition = go.transform.localPosition,
        lossyScale = go.transform.lossyScale,
        holderChildren = holder.transform.childCount,
        children = table.concat(names, ","),
        firstAfterMove = root:GetChild(0).name,
        buttonIndex = root:Find("Button"):GetSiblingIndex(),
        byPath = go.transform:Find("Root/Panel").name,
        missing = go.transform:Find("Root/Nothing") == nil,
        world = go.transform:TransformPoint(Vector3.New(1, 0, 0)),
        back = go.transform:InverseTransformPoint(go.transform:TransformPoint(Vector3.New(1, 0, 0))),
    }
end

-- Components by type name, a behaviour's enabled flag, and an added component.
function cases.components()
    local go = clone()
    local panel = go:Find("Root/Panel")
    local image = panel.gameObject:GetComponent("Image")
    image.enabled = false
    local canvas = go:GetComponent("Canvas")
    local button = go:GetComponentInChildren("Button")
    local element = panel.gameObject:AddComponent("LayoutElement")
    element.preferredWidth = 123
    return go, {
        imageOnPanel = image.gameObject == panel.gameObject,
        imageTransform = image.transform == panel,
        canvasName = canvas.gameObject.name,
        buttonName = button.gameObject.name,
        fromComponent = canvas:GetComponent("CanvasGroup") ~= nil,
        none = go:GetComponent("LayoutElement") == nil,
    }
end

-- The rectangle members of a window root; an assignment copies the value in.
function cases.rect_members()
    local go = clone()
    local root = go:Find("Root")
    local panel = go:Find("Root/Panel")
    local size = panel.sizeDelta
    size.x = 999
    local untouched = panel.sizeDelta.x
    panel.anchoredPosition = Vector2.New(5, 6)
    panel.pivot = Vector2.New(0, 1)
    return go, {
        anchorMin = root.anchorMin, anchorMax = root.anchorMax, sizeDelta = root.sizeDelta,
        offsetMin = root.offsetMin, offsetMax = root.offsetMax, pivot = root.pivot,
        rect = root.rect, anchored3D = panel.anchoredPosition3D, untouched = untouched,
        rectWidth = root.rect.width, rectMax = root.rect.xMax,
    }
end

-- A value read from a member is a value of its type: its metatable gives arithmetic and helpers.
function cases.values_from_members()
    local go = clone()
    local t = go.transform
    t.localRotation = Quaternion.Euler(0, 90, 0)
    local forward = t.rotation * Vector3.forward
    local panel = go:Find("Root/Panel")
    local image = panel.gameObject:GetComponent("Image")
    local before = image.color
    image.color = Color.New(0, 0.5, 1, 0.25)
    return go, {
        forward = forward,
        sum = (t.localScale + Vector3.one) * 2,
        sizeLength = panel.sizeDelta.magnitude,
        euler = t.localEulerAngles,
        sameRotation = t.rotation == Quaternion.Euler(0, 90, 0),
        colorText = tostring(before),
        colorIsValue = getmetatable(before) == getmetatable(Color.white),
        rectContains = panel.rect:Contains(Vector2.zero),
    }
end

-- Destroying through the object manager: after the frame the clone and its parts test as gone.
function cases.destroy(go, child)
    local ok, message = pcall(function() return go.name end)
    return {
        aliveNow = IsAlive(go),
        gone = IsNull(go),
        childGone = IsNull(child),
        readFails = not ok,
        message = message,
        nilIsNull = IsNull(nil),
    }
end

function cases.destroy_setup()
    local go = clone()
    local child = go:Find("Root/Panel")
    GameObjectLoadManager.Instance:Destroy(go)
    return go, child, IsNull(go)
end

-- The facades: read-only but for the time scale, which pauses and slows the game.
local function scaledTo(value)
    local ok = pcall(function() Time.timeScale = value end)
    local seen = Time.timeScale
    Time.timeScale = 1
    return ok and seen
end

function cases.facades()
    return {
        deltaTime = Time.deltaTime,
        unscaledDeltaTime = Time.unscaledDeltaTime,
        time = Time.time,
        frameCount = Time.frameCount,
        timeScale = Time.timeScale,
        width = Screen.width,
        height = Screen.height,
        safeWidth = Screen.safeArea.width,
        android = Application.platform == AppPlatform.Android,
        pausedScale = scaledTo(0),
        negativeScaleRefused = not scaledTo(-1),
        widthIsReadOnly = not pcall(function() Screen.width = 2 end),
    }
end

function cases.quit()
    Application.Quit()
end

-- The standard widgets: a script reads and sets their common members on real components.
function cases.widgets()
    local go = clone()
    local panel = go:Find("Root/Panel").gameObject
    local image = panel:GetComponent("Image")
    local toggle = panel:AddComponent("Toggle")
    local input = panel:AddComponent("InputField")
    local slider = panel:AddComponent("Slider")
    local scroll = panel:AddComponent("ScrollRect")
    local raw = GameObject.New("Raw"):AddComponent("RawImage")
    local group = panel:AddComponent("CanvasGroup")
    local seen = {
        isOnBefore = toggle.isOn, textBefore = input.text, valueBefore = slider.value,
        alphaBefore = group.alpha, textureBefore = raw.texture,
    }
    toggle.isOn = true
    input.text = "typed"
    slider.maxValue = 10
    slider.value = 7
    local content = GameObject.New("Content")
    content.transform:SetParent(panel.transform, false)
    scroll.content = content:AddComponent("RectTransform")
    scroll.content.sizeDelta = Vector2(5000, 5000)
    scroll.viewport = panel.transform
    scroll.normalizedPosition = Vector2(0.25, 0.75)
    raw.texture = image.mainTexture
    group.alpha = 0.5
    local mesh = Mesh.Cube(2)
    local bounds = mesh.bounds
    seen.isOn, seen.text, seen.value, seen.alpha = toggle.isOn, input.text, slider.value, group.alpha
    seen.position = scroll.normalizedPosition
    seen.sameTexture = raw.texture == image.mainTexture
    seen.vertices, seen.indices, seen.subMeshes = mesh.vertexCount, mesh:GetIndexCount(0), mesh.subMeshCount
    seen.min, seen.max, seen.size = bounds.min, bounds.max, bounds.size
    return go, raw, seen
end

return cases
