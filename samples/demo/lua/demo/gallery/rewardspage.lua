-- The rewards page: "collect 8" flies eight coins from the button to the bag through a fly-icon
-- pool, one after another; once the last has landed the bag shows them and a message cell pops up.
-- A bar code shows the player's id, and a thumbnail shows a still of the screen taken as the page
-- opens.
local RewardsPage = {}
RewardsPage.__index = RewardsPage

local ButtonCode, LabelCode, SceneObjectCode = 2, 1, 20
local MessageCellCode, MessagePoolCode, ScreenshotCode = 18, 31, 26
local IconCells = 1
local Coins = 8
-- The sample has no account; a game would take the id from its login.
local PlayerId = "20240517"
local MessageSeconds = 60

function RewardsPage.New()
    return setmetatable({ flying = 0 }, RewardsPage)
end

function RewardsPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    self.button = controller:GetCom(ButtonCode, "CoinButton", true)
    self.bag = controller:GetCom(SceneObjectCode, "Bag", true)
    self.bagFull = controller:GetCom(SceneObjectCode, "Bag/Full", true)
    self.bagCount = controller:GetCom(LabelCode, "Bag/Full/Count", true)
    self.coins = controller:GetCom(SceneObjectCode, "Coins", true):GetComponent("FlyIconPool")
    self.messages = controller:GetCom(MessagePoolCode, "Messages", true)
    self.message = controller:GetCom(MessageCellCode, "Messages/Message", true)
    self.messageText = controller:GetCom(LabelCode, "Messages/Message/Text", true)
    self.screenshot = controller:GetCom(ScreenshotCode, "Thumbnail", true)
    controller:AddButtonOnClick(self.button, RewardsPage.OnCollect, 0)

    local page = self
    self.coins:Init(IconCells)
    self.coins:SetEndCallback(function() page:OnCoinsLanded() end)
    self.message:initControl()
    self.message:initAni(MessageSeconds)
    self.message:BindLua({
        _onAniMoveComplete = function() Debug.Log("Demo: gallery rewards message shown") end,
        _onAniAutoHideComplete = function() Debug.Log("Demo: gallery rewards message hidden") end,
    }, false)
    self.screenshot:BindLua({
        onPostCapture = function() Debug.Log("Demo: gallery rewards screenshot taken") end,
    }, false)

    controller:GetCom(SceneObjectCode, "BarCode", true):GetComponent("UIQRCode").content = PlayerId
    controller:GetCom(LabelCode, "PlayerId", true).text = "player " .. PlayerId
end

function RewardsPage:OnInitEnd()
    self.controller:RefreshScreenshot(self.screenshot)
end

-- A press during a burst adds its coins to the same burst.
function RewardsPage:OnCollect()
    self.bagFull:SetActive(false)
    self.coins:SetSplitNum(Coins)
    self.coins:ShowFlyItem({ startPos = RewardsPage.WorldPoint(self.button), endPos = RewardsPage.WorldPoint(self.bag) })
    self.flying = self.flying + Coins
    Debug.Log("Demo: gallery rewards " .. Coins .. " coins flying")
end

function RewardsPage:OnCoinsLanded()
    self.bagCount.text = tostring(self.flying)
    self.bagFull:SetActive(true)
    Debug.Log("Demo: gallery rewards " .. self.flying .. " coins in the bag")
    self.messageText.text = "+" .. self.flying .. " coins"
    self.flying = 0
    -- The cell starts one line below its place and slides up into it.
    self.message:ResetY(-(self.messages.cellHeight + self.messages.space))
    self.message:Show()
end

function RewardsPage.WorldPoint(widget)
    local position = widget.transform.position
    return Vector2.New(position.x, position.y)
end

return RewardsPage
