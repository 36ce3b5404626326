-- The pipeline's blur: the skinned figure stands on the stage sharp, and a UI image at the right
-- shows the main camera's picture through the window-background blur, which the scene asks the
-- screen-texture registry for while it shows (four levels at half size, before post-processing, after the figure, which draws with the transparent work).
local Figure = "models/stage/wave.gltf"
local BlurView = "ui/demo/gallery/blurview.prefab"
local BlurLevels = 4

local Rendering = { name = "Rendering", hint = "the stage, blurred by the pipeline, on a UI image." }

function Rendering:Show(page)
    self.holder = self.holder or GameObject.New("RenderingStage")
    self.holder.transform:SetParent(page.root, false)
    self.figure = self.figure or ObjectLoadCompanion.Load(self.holder.transform, Figure, true, nil)
    self.view = self.view or ObjectLoadCompanion.Load(page.controller.transform, BlurView, true, nil)
    self.holder:SetActive(true)
    if self.view then self.view:SetActive(true) end
    local setting = VurnBlurSetting.New()
    setting.passSourceType = RenderTargetType.CameraColorTarget
    setting.passTargetType = RenderTargetType.Name
    setting.targets = { "_UnionTextureUIBlur" }
    setting.passEvent = 550
    setting.downscale = 2
    setting:SetIntensityAndIteration(BlurLevels, 1, 1)
    self.camera = BaseCameraManager.Instance.mainCamera
    UnionTextureManager.Instance:RegisterTexture(self.holder, TextureType.UIBlur, self.camera, setting)
    Debug.Log("Demo: gallery stage blur of " .. setting.iteration .. " levels")
end

function Rendering:Hide(page)
    if not self.holder then return end
    UnionTextureManager.Instance:UnregisterTexture(self.holder, TextureType.UIBlur, self.camera)
    self.holder:SetActive(false)
    if self.view then self.view:SetActive(false) end
end

-- The stage and the page window are destroyed with the page, and the objects with them.
function Rendering:Release()
    self.holder, self.figure, self.view = nil, nil, nil
end

return Rendering
