-- The fly page: an item flies from the "fly" button to the bag when the page opens (and again on
-- each press of the button) and shows in the bag when it lands; a tip sits beside the "?" button,
-- on its right because the left one would leave the screen; and a grid spreads its cells evenly
-- over its width.
local FlyPage = {}
FlyPage.__index = FlyPage

local ButtonCode = 2
local SceneObjectCode = 20
local ItemTemplate = "ui/demo/gallery/flyitem"
local FlySeconds = 5

function FlyPage.New()
    return setmetatable({}, FlyPage)
end

function FlyPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    self.button = controller:GetCom(ButtonCode, "FlyButton", true)
    self.bag = controller:GetCom(SceneObjectCode, "Bag", true)
    self.landed = controller:GetCom(SceneObjectCode, "Bag/Landed", true)
    controller:AddButtonOnClick(self.button, FlyPage.Fly, 0)
end

function FlyPage:OnInitEnd()
    local controller = self.controller
    controller:SetTipsPositionSame(controller:GetCom(SceneObjectCode, "TipButton", true), controller:GetCom(SceneObjectCode, "Tip", true), 0)
    self:Fly()
end

function FlyPage:Fly()
    local page = self
    self.landed:SetActive(false)
    Debug.Log("Demo: gallery fly started")
    self.controller:MoveFromTo(self.controller, ItemTemplate, self.button, self.bag.transform, FlySeconds, function()
        page.landed:SetActive(true)
        Debug.Log("Demo: gallery fly landed")
    end, nil)
end

return FlyPage
