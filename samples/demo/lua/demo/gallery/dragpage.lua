-- The drag-out page: cards in a scrolling list that can be pulled out sideways onto a bin, a button
-- with a two-second cooldown, an image that fades out and back, and a swatch coloured from the
-- colour table. Picks, drops, accepted clicks and fades are written to the log.
local DragPage = {}
DragPage.__index = DragPage

local LabelCode, ButtonCode, ImageCode, ObjectCode = 1, 2, 4, 20
local CardCount, CooldownSeconds, SwatchColourId = 6, 2, 1
local RecycleArea = 2

function DragPage.New()
    return setmetatable({ clicks = 0, faded = false, overBin = false }, DragPage)
end

function DragPage:OnCtorEnd(id, controller)
    self.controller = controller
    self.dropLabel = controller:GetCom(LabelCode, "DropLabel", true)
    self.clickLabel = controller:GetCom(LabelCode, "ClickLabel", true)
    self.fadeImage = controller:GetCom(ImageCode, "FadeImage", true)
    for card = 1, CardCount do
        self:BindCard(controller:GetCom(ObjectCode, "Card" .. card, true), card)
    end
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "CooldownButton", true), DragPage.OnCooldownClicked, CooldownSeconds)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "FadeButton", true), DragPage.OnFadeClicked, 0)
    controller:SetObjectColor(controller:GetCom(ImageCode, "Swatch", true), SwatchColourId)
end

-- The bindings hand over the card's object; each card's own closures say which card it is.
function DragPage:BindCard(card, number)
    local controller = self.controller
    controller:AddDragOnGet(card, function(page) page:OnPicked(number) end)
    controller:AddDragOnClick(card, function() Debug.Log("Demo: drag tapped card " .. number) end)
    controller:AddDragOnLeave(card, function(page) page:OnLeft(number) end)
    controller:AddDragInArea(card, function(page, _, areaType) page.overBin = areaType == RecycleArea end)
    controller:AddDragOutArea(card, function(page) page.overBin = false end)
end

function DragPage:OnPicked(number)
    self.picked = number
    self.overBin = false
    Debug.Log("Demo: drag picked card " .. number)
end

-- The finger lifted away from where it pressed: a card let go over the bin is dropped there.
function DragPage:OnLeft(number)
    if self.overBin and self.picked == number then
        self.dropLabel.text = "Card " .. number .. " in the bin · 卡" .. number .. "已丢弃"
        Debug.Log("Demo: drag dropped card " .. number)
    end
    self.overBin = false
end

function DragPage:OnCooldownClicked()
    self.clicks = self.clicks + 1
    self.clickLabel.text = "Accepted clicks: " .. self.clicks
    Debug.Log("Demo: drag cooldown click " .. self.clicks)
end

function DragPage:OnFadeClicked()
    self.faded = not self.faded
    self.controller:FadeImage(self.fadeImage, -1, self.faded and 0.2 or 1, 0.8)
    Debug.Log("Demo: drag fade " .. (self.faded and "out" or "in"))
end

return DragPage
