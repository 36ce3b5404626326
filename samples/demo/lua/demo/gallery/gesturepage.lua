-- The gestures page: a card that grows and shrinks with a pinch (or the mouse wheel) and turns with
-- two fingers, and a page of five that flips when dragged far enough sideways. Taps, pinches, turns
-- and page turns are written to the log.
local GesturePage = {}
GesturePage.__index = GesturePage

local LabelCode, SceneObjectCode, DragPageCode, PinchPanelCode = 1, 20, 22, 24
local PageCount = 5
local SmallestScale, LargestScale = 0.4, 2.5
-- A pinch step is a change of the fingers' distance as a share of the screen.
local ScalePerPinch = 3

function GesturePage.New()
    return setmetatable({ scale = 1, angle = 0, page = 1 }, GesturePage)
end

function GesturePage:OnCtorEnd(id, controller)
    self.id = id
    self.card = controller:GetCom(SceneObjectCode, "Surface/Card", true).transform
    local surface = controller:GetCom(PinchPanelCode, "Surface", true)
    surface:setMousePinchFunc(function(step) self:OnPinch(step.x) end)
    surface:setRotateFunc(function(turn) self:OnTurn(turn.x) end)
    surface:setClickFunc(function(at) Debug.Log("Demo: gestures tap at " .. at.x .. "," .. at.y) end)
    self.pageLabel = controller:GetCom(LabelCode, "View/Page/Label", true)
    self.flip = controller:GetCom(DragPageCode, "View/Page", true)
    self.flip:SetNextPageFunction(function(direction) self:OnFlip(direction) end)
end

function GesturePage:OnPinch(step)
    self.scale = math.max(SmallestScale, math.min(LargestScale, self.scale + step * ScalePerPinch))
    self.card.localScale = Vector3.New(self.scale, self.scale, 1)
    Debug.Log(string.format("Demo: gestures card scale %.2f", self.scale))
end

function GesturePage:OnTurn(degrees)
    self.angle = (self.angle + degrees) % 360
    self.card.localEulerAngles = Vector3.New(0, 0, self.angle)
    Debug.Log(string.format("Demo: gestures card turned to %.0f", self.angle))
end

-- Direction 1 is a drag to the left: the next page; 0, to the right: the one before. The page then
-- slides back into the view showing its new number.
function GesturePage:OnFlip(direction)
    local step = direction == 1 and 1 or -1
    self.page = (self.page - 1 + step) % PageCount + 1
    self.pageLabel.text = "Page " .. self.page .. " · 第" .. self.page .. "页"
    self.flip:BackToOri()
    Debug.Log("Demo: gestures page " .. self.page)
end

return GesturePage
