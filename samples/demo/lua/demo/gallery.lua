-- The gallery: one page at a time of what the framework can show, with its title, a caption and
-- "n / count" over it, buttons (and the Left and Right arrow keys) to step through the pages, and
-- Escape to close.
local Pages = require("demo.gallery.pages")

local Gallery = {}
Gallery.__index = Gallery

local LabelCode, ButtonCode, SceneObjectCode = 1, 2, 20
local EscapeKey, RightArrowKey, LeftArrowKey = 27, 275, 276

function Gallery:OnCtorEnd(id, controller)
    self.id = id
    self.index = 0
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "PrevButton", true), Gallery.OnPrevClicked, 0)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "NextButton", true), Gallery.OnNextClicked, 0)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "CloseButton", true), Gallery.OnCloseClicked, 0)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "FpsButton", true), Gallery.OnFpsClicked, 0)
    self.title = controller:GetCom(LabelCode, "Title", true)
    self.caption = controller:GetCom(LabelCode, "Caption", true)
    self.counter = controller:GetCom(LabelCode, "Counter", true)
    local keys = controller:GetCom(SceneObjectCode, "Keys", true):GetComponent("Gantry.UI.Widgets.Input.KeyListener")
    for _, key in ipairs({ LeftArrowKey, RightArrowKey, EscapeKey }) do keys:AddKey(key) end
    keys:BindLua(self, true)
end

function Gallery:onKeyDown(key)
    if key == LeftArrowKey then self:OnPrevClicked()
    elseif key == RightArrowKey then self:OnNextClicked()
    elseif key == EscapeKey then self:OnCloseClicked()
    end
end

function Gallery:OnInitEnd()
    Debug.Log("Demo: gallery window " .. self.id .. " open with " .. #Pages .. " pages")
    self:ShowPage(1)
end

-- Pages wrap around at both ends; the shown page is the only one alive.
function Gallery:ShowPage(index)
    if #Pages == 0 then return end
    index = (index - 1) % #Pages + 1
    if self.pageId then UIUtils.DestroyUI(self.pageId) end
    local page = Pages[index]
    self.index = index
    self.pageId = UIUtils.CreateUIChild(page.prefab, require(page.module).New(), self.id, "Page", 0, 0, true, -1, nil, 0)
    self.title.text = page.title:sub(1, 1):upper() .. page.title:sub(2)
    self.caption.text = page.caption
    self.counter.text = index .. " / " .. #Pages
    Debug.Log("Demo: gallery page " .. index .. " " .. page.title)
end

function Gallery:OnPrevClicked()
    self:ShowPage(self.index - 1)
end

function Gallery:OnNextClicked()
    self:ShowPage(self.index + 1)
end

-- The frame-rate counter stays over every window until the button hides it again.
function Gallery:OnFpsClicked()
    Gallery.fpsShown = not Gallery.fpsShown
    if Gallery.fpsShown then FPSCounter.Open() else FPSCounter.Close() end
    Debug.Log("Demo: frame-rate counter " .. (Gallery.fpsShown and "shown" or "hidden"))
end

function Gallery:OnCloseClicked()
    Debug.Log("Demo: gallery window " .. self.id .. " closed")
    UIUtils.DestroyUI(self.id)
end

function Gallery.Open()
    return UIUtils.CreateUIWindow("demo/gallerywindow", setmetatable({}, Gallery), true, 20, false, false, 0)
end

return Gallery
