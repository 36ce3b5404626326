-- A short guided step over the main window: the guide darkens the screen but for a hole that shrinks
-- onto the gallery button, lets only a tap on that button through (which opens the gallery as
-- usual), and closes once it is told the tap came.
local Guide = {}
Guide.__index = Guide

local SceneObjectCode = 20
local TapCode = 1
local DarkAlpha = 0.75

function Guide:OnCtorEnd(id, controller)
    self.id = id
    self.helper = controller:GetCom(SceneObjectCode, "Guide", true):GetComponent("Gantry.UI.Widgets.Guide.BeginnerUIHelper")
    self.helper:BindLua(self, true)
end

function Guide:OnInitEnd()
    self.helper:MaskOnUI(self.target, false, true, DarkAlpha, false)
    self.helper:ActiveProxy(self.target, TapCode, false, nil)
    Debug.Log("Demo: guide focuses the gallery button")
end

function Guide:_onMaskFocusFinish(hole)
    Debug.Log("Demo: guide hole in place")
end

function Guide:_onClickProxy()
    Debug.Log("Demo: guide step done")
    UIUtils.DestroyUI(self.id)
end

-- Opens the guide over `target`, the rect of the button the player is to tap.
function Guide.Open(target)
    return UIUtils.CreateUIWindow("demo/guidewindow", setmetatable({ target = target }, Guide), true, 30, false, false, 0)
end

return Guide
