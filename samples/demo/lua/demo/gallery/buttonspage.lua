-- The buttons page: a button with every state clip, a button that reports a long press, a locked
-- button whose presses the script hears, and a panel that plays its "Out" and "In" clips in turn.
-- The hold button fills a bar under its hourglass while it is held and lights the hourglass once the
-- hold counts; the locked one shows a lock, and its caption says so when it is pressed.
local ButtonsPage = {}
ButtonsPage.__index = ButtonsPage

local LabelCode, ButtonCode, ImageCode, Ani2Code = 1, 2, 4, 28
local HoldSeconds, RefusedSeconds = 0.6, 2
local IconColour, HeldColour, RefusedColour = Color.New(1, 1, 1, 1), Color.New(1, 0.85, 0.3, 1), Color.New(1, 0.45, 0.4, 1)
local HoldText, HeldText = "hold", "hold · held!"
local LockedText, RefusedText = "locked", "locked · press refused"

function ButtonsPage.New()
    return setmetatable({ panelShown = true }, ButtonsPage)
end

function ButtonsPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "EffectButton", true), ButtonsPage.OnEffectClicked, 0)
    self:BindHold(controller:GetCom(ButtonCode, "HoldButton", true))
    controller:SetButtonLock(controller:GetCom(ButtonCode, "LockedButton", true), true, function() self:OnLockedPressed() end, false)
    self.lockIcon = controller:GetCom(ImageCode, "LockedButton/Icon", true)
    self.lockedCaption = controller:GetCom(LabelCode, "LockedCaption", true)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "PanelButton", true), ButtonsPage.OnPanelClicked, 0)
    self.panel = controller:GetCom(Ani2Code, "Panel", true)
end

-- A press starts the bar; a press let go before the hold counts is a click, one let go after it a
-- hold's pointer-up: either empties the bar.
function ButtonsPage:BindHold(button)
    local controller = self.controller
    self.holdBar = controller:GetCom(ImageCode, "HoldButton/Progress", true).transform
    self.holdIcon = controller:GetCom(ImageCode, "HoldButton/Icon", true)
    self.holdCaption = controller:GetCom(LabelCode, "HoldCaption", true)
    controller:SetHoldDelayTime(button, HoldSeconds)
    controller:setPointerDownFunc(button, function() self:FillHoldBar() end)
    controller:AddButtonOnHoldClick(button, ButtonsPage.OnHeld)
    controller:AddButtonOnClick(button, ButtonsPage.OnHoldLetGo, 0)
    controller:AddButtonOnHoldPointerUp(button, ButtonsPage.OnHoldLetGo)
end

function ButtonsPage:FillHoldBar()
    local press, started = {}, Time.time
    self.press = press
    Routine.Start(function()
        while self.press == press and not self.held do
            self.holdBar.localScale = Vector3.New(math.min(1, (Time.time - started) / HoldSeconds), 1, 1)
            Routine.WaitFrames(1)
        end
    end)
end

function ButtonsPage:OnEffectClicked()
    Debug.Log("Demo: buttons click")
end

function ButtonsPage:OnHeld()
    self.held = true
    self.holdBar.localScale = Vector3.New(1, 1, 1)
    self.holdIcon.color = HeldColour
    self.holdCaption.text = HeldText
    Debug.Log("Demo: buttons hold")
end

function ButtonsPage:OnHoldLetGo()
    self.press, self.held = nil, false
    self.holdBar.localScale = Vector3.New(0, 1, 1)
    self.holdIcon.color = IconColour
    self.holdCaption.text = HoldText
end

function ButtonsPage:OnLockedPressed()
    local press = {}
    self.refusal = press
    self.lockIcon.color = RefusedColour
    self.lockedCaption.text = RefusedText
    Debug.Log("Demo: buttons locked press")
    Routine.Start(function()
        Routine.WaitSeconds(RefusedSeconds)
        if self.refusal ~= press then return end
        self.lockIcon.color = IconColour
        self.lockedCaption.text = LockedText
    end)
end

function ButtonsPage:OnPanelClicked()
    self.panelShown = not self.panelShown
    local clip = self.panelShown and "In" or "Out"
    self.controller:StartAni2(self.panel, clip, false, false, false, false, function()
        Debug.Log("Demo: buttons panel " .. clip .. " done")
    end, 0)
end

-- Routines still waiting see no press or refusal of theirs and leave the page's objects alone.
function ButtonsPage:OnBeforeDestroy()
    self.press, self.refusal = nil, nil
end

return ButtonsPage
