-- The drag-out page: cards in a scrolling list that can be pulled out sideways onto a bin, a button
-- with a two-second cooldown, an image that fades out and back, and a swatch coloured from the
-- colour table. A pulled card leaves a copy under the pointer (a drag card that follows it and, let
-- go over the bin, flies into its middle) and the bin lights up while the pointer is over it; the
-- cooldown button counts its wait down. Picks, drops, accepted clicks and fades are written to the log.
local DragPage = {}
DragPage.__index = DragPage

local LabelCode, ButtonCode, ImageCode, ObjectCode = 1, 2, 4, 20
local CardCount, CooldownSeconds, SwatchColourId = 6, 2, 1
local RecycleArea = 2
local ProxyTemplate, ProxyFlightSeconds, ProxyLift = "demo/gallery/dragproxy", 0.25, 1.1
local BinColour, BinLitColour = Color.New(0.45, 0.2, 0.2, 1), Color.New(0.75, 0.25, 0.2, 1)
local BinText, BinLitText = "Drop a card here · 拖到这里", "Let go to drop · 松开丢弃"
local CooldownText, WaitText = "Cooldown 2 s · 冷却", "Wait %.1f s · 等待"

-- The card's copy under the pointer, a child window whose drag card follows the pointer until the
-- press ends, then closes it; in its pixel-sized layer it is scaled back to design units, lifted a
-- little above the card's size.
local DragProxy = {}
DragProxy.__index = DragProxy

function DragProxy:OnCtorEnd(id, controller)
    controller.transform.localScale = Vector3.New(self.scale, self.scale, 1)
    controller:GetCom(LabelCode, "Label", true).text = "Card " .. self.number .. " · 卡" .. self.number
    self.card = controller:AddDragCom()
    self.card:SetFlyFinishCallback(function()
        self.card = nil
        UIUtils.DestroyUI(id)
    end)
end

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
    self.id = id
    self.bin = controller:GetCom(ImageCode, "Bin", true)
    self.binLabel = controller:GetCom(LabelCode, "Bin/Label", true)
    self.proxyLayer = controller:GetCom(ObjectCode, "ProxyLayer", true).transform
    self.cooldownLabel = controller:GetCom(LabelCode, "CooldownButton/Label", true)
end

-- The drag card places its object in screen pixels from the screen's centre: the layer it sits in
-- is moved to that centre and scaled to one pixel a unit, whatever the window's size.
function DragPage:MatchLayerToScreen()
    local page = self.controller.transform
    local centre = UIUtils.ScreenPointToLocalPointInRectangle(page, Screen.width / 2, Screen.height / 2)
    local onePixelOn = UIUtils.ScreenPointToLocalPointInRectangle(page, Screen.width / 2 + 1, Screen.height / 2)
    local unit = onePixelOn.x - centre.x
    self.proxyLayer.localPosition = Vector3.New(centre.x, centre.y, 0)
    self.proxyLayer.localScale = Vector3.New(unit, unit, 1)
    return unit
end

function DragPage:ShowProxy(number)
    local unit = self:MatchLayerToScreen()
    self.proxy = setmetatable({ number = number, scale = ProxyLift / unit }, DragProxy)
    UIUtils.CreateUIChild(ProxyTemplate, self.proxy, self.id, "ProxyLayer", 0, 0, true, -1, nil, 0)
end

function DragPage:LightBin(lit)
    self.overBin = lit
    self.bin.color = lit and BinLitColour or BinColour
    self.binLabel.text = lit and BinLitText or BinText
end

-- The bindings hand over the card's object; each card's own closures say which card it is.
function DragPage:BindCard(card, number)
    local controller = self.controller
    controller:AddDragOnGet(card, function(page) page:OnPicked(number) end)
    controller:AddDragOnClick(card, function() Debug.Log("Demo: drag tapped card " .. number) end)
    controller:AddDragOnLeave(card, function(page) page:OnLeft(number) end)
    controller:AddDragInArea(card, function(page, _, areaType) page:LightBin(areaType == RecycleArea) end)
    controller:AddDragOutArea(card, function(page) page:LightBin(false) end)
end

function DragPage:OnPicked(number)
    self.picked = number
    self:LightBin(false)
    self:ShowProxy(number)
    Debug.Log("Demo: drag picked card " .. number)
end

-- The finger lifted away from where it pressed: a card let go over the bin is dropped there.
function DragPage:OnLeft(number)
    if self.overBin and self.picked == number then
        self.dropLabel.text = "Card " .. number .. " in the bin · 卡" .. number .. "已丢弃"
        if self.proxy.card then self.proxy.card:TryDestroy(self.binLabel.transform, ProxyFlightSeconds) end
        Debug.Log("Demo: drag dropped card " .. number)
    end
    self:LightBin(false)
end

function DragPage:OnCooldownClicked()
    self.clicks = self.clicks + 1
    self.clickLabel.text = "Accepted clicks: " .. self.clicks
    Debug.Log("Demo: drag cooldown click " .. self.clicks)
    self:CountCooldown()
end

-- The button's label counts the cooldown down, then says again what the button does.
function DragPage:CountCooldown()
    local ready = Time.time + CooldownSeconds
    Routine.Start(function()
        while not self.gone and Time.time < ready do
            self.cooldownLabel.text = string.format(WaitText, ready - Time.time)
            Routine.WaitFrames(1)
        end
        if not self.gone then self.cooldownLabel.text = CooldownText end
    end)
end

function DragPage:OnBeforeDestroy()
    self.gone = true
end

function DragPage:OnFadeClicked()
    self.faded = not self.faded
    self.controller:FadeImage(self.fadeImage, -1, self.faded and 0.2 or 1, 0.8)
    Debug.Log("Demo: drag fade " .. (self.faded and "out" or "in"))
end

return DragPage
