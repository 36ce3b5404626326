-- The buttons page: a button with every state clip, a button that reports a long press, a locked
-- button whose presses the script hears, and a panel that plays its "Out" and "In" clips in turn.
local ButtonsPage = {}
ButtonsPage.__index = ButtonsPage

local ButtonCode, Ani2Code = 2, 28

function ButtonsPage.New()
    return setmetatable({ panelShown = true }, ButtonsPage)
end

function ButtonsPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "EffectButton", true), ButtonsPage.OnEffectClicked, 0)
    controller:AddButtonOnHoldClick(controller:GetCom(ButtonCode, "HoldButton", true), ButtonsPage.OnHeld)
    controller:SetButtonLock(controller:GetCom(ButtonCode, "LockedButton", true), true, ButtonsPage.OnLockedPressed, false)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "PanelButton", true), ButtonsPage.OnPanelClicked, 0)
    self.panel = controller:GetCom(Ani2Code, "Panel", true)
end

function ButtonsPage:OnEffectClicked()
    Debug.Log("Demo: buttons click")
end

function ButtonsPage:OnHeld()
    Debug.Log("Demo: buttons hold")
end

function ButtonsPage.OnLockedPressed()
    Debug.Log("Demo: buttons locked press")
end

function ButtonsPage:OnPanelClicked()
    self.panelShown = not self.panelShown
    local clip = self.panelShown and "In" or "Out"
    self.controller:StartAni2(self.panel, clip, false, false, false, false, function()
        Debug.Log("Demo: buttons panel " .. clip .. " done")
    end, 0)
end

return ButtonsPage
