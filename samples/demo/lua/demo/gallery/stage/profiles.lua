-- Three lit boxes under light profiles that swap every two seconds: a warm one (orange fog, a
-- sunset sky, long shadows) and a cold one (blue fog, a winter sky, short shadows). Each profile is
-- a template with one profile switcher; a profile group loads both and keeps one active, and the
-- light profile manager blends the fog and ambient colours to the active one. The scene's settings
-- are put back when it hides, as taking the profiles out restores nothing.
local Box = require("demo.gallery.stage.box")
local Sets = { "stage/profiles/warm.prefab", "stage/profiles/cold.prefab" }
local SwapSeconds = 2

local Profiles = { name = "Light profiles", hint = "the lighting swaps between a warm and a cold light profile every two seconds." }

local Grey = Color.New(0.9, 0.9, 0.9, 1)

local function LitBox(name, parent, position, scale)
    return Box.Coloured(name, parent, position, scale, Grey, "Gantry/Lit")
end

local function Remember()
    local settings = RenderSettings.current
    return {
        fog = settings.fog, fogColor = settings.fogColor, fogMode = settings.fogMode, fogDensity = settings.fogDensity,
        ambientMode = settings.ambientMode, sky = settings.ambientSkyColor, equator = settings.ambientEquatorColor,
        ground = settings.ambientGroundColor, shadowDistance = RenderPipelineUtils.GetShadowDistance(),
    }
end

local function Restore(saved)
    local settings = RenderSettings.current
    settings.fog, settings.fogColor, settings.fogMode, settings.fogDensity = saved.fog, saved.fogColor, saved.fogMode, saved.fogDensity
    settings.ambientMode, settings.ambientSkyColor = saved.ambientMode, saved.sky
    settings.ambientEquatorColor, settings.ambientGroundColor = saved.equator, saved.ground
    RenderPipelineUtils.SetShadowDistance(saved.shadowDistance)
end

function Profiles:Swap()
    self.current = self.current % #Sets + 1
    self.group:LoadAndDeactiveOther(Sets[self.current])
    Debug.Log("Demo: gallery stage light profile " .. Sets[self.current])
end

function Profiles:Show(page)
    self.saved = Remember()
    local holder = GameObject.New("ProfilesStage")
    holder.transform:SetParent(page.root, false)
    LitBox("Floor", holder.transform, Vector3.New(0, -0.05, 0), Vector3.New(4, 0.1, 2))
    LitBox("Left", holder.transform, Vector3.New(-1.2, 0.5, 0), Vector3.New(0.8, 1, 0.8))
    LitBox("Middle", holder.transform, Vector3.New(0, 0.7, 0.3), Vector3.New(0.8, 1.4, 0.8))
    LitBox("Right", holder.transform, Vector3.New(1.2, 0.5, 0), Vector3.New(0.8, 1, 0.8))
    self.group = holder:AddComponent("LightProfileGroup")
    self.holder, self.current, self.elapsed = holder, 0, 0
    self:Swap()
    FrameEvents.Update:Add(Profiles.OnUpdate, self)
end

function Profiles:OnUpdate(deltaTime)
    self.elapsed = self.elapsed + deltaTime
    if self.elapsed < SwapSeconds then return end
    self.elapsed = self.elapsed - SwapSeconds
    self:Swap()
end

function Profiles:Hide(page)
    FrameEvents.Update:Remove(Profiles.OnUpdate, self)
    if self.holder then Object.Destroy(self.holder) end
    if self.saved then Restore(self.saved) end
    self.holder, self.group, self.saved = nil, nil, nil
end

return Profiles
