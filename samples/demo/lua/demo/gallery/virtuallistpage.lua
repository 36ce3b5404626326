-- The virtual list page: ten thousand texts of varying height in a list that keeps only the holders in view
-- alive, and a grid of four cells to a row. Holders are filled here as they take their items; the
-- status line follows the item at the top of the list, and a button glides to the middle item.
local VirtualListPage = {}
VirtualListPage.__index = VirtualListPage

local LabelCode = 1
local ButtonCode = 2
local GameObjectCode = 20
local ItemCount = 10000
local CellCount = 400
local Sentence = "Each holder shows one item at a time and moves on to the next as the list scrolls."
-- The first item is gold, the rest alternate, so a picture tells where the list stands.
local FirstColour = Color(0.95, 0.75, 0.2, 1)
local Colours = { Color(0.2, 0.3, 0.5, 1), Color(0.3, 0.3, 0.36, 1) }

function VirtualListPage.New()
    return setmetatable({}, VirtualListPage)
end

-- One to four lines: the list measures each text as it comes into view.
function VirtualListPage.ItemText(index)
    local text = "Item " .. (index + 1) .. " · 第" .. (index + 1) .. "项"
    for _ = 1, index % 4 do text = text .. " " .. Sentence end
    return text
end

function VirtualListPage:OnCtorEnd(id, controller)
    self.id = id
    self.list = controller:GetCom(GameObjectCode, "VirtualList", true):GetComponent("TemplateListAdapter")
    self.grid = controller:GetCom(GameObjectCode, "VirtualGrid", true):GetComponent("TemplateGridAdapter")
    self.status = controller:GetCom(LabelCode, "Status", true)
    self.onItem = function(index, item)
        item:GetComponent("Image").color = index == 0 and FirstColour or Colours[index % 2 + 1]
        item:GetComponentInChildren("Label").text = VirtualListPage.ItemText(index)
    end
    self.onCell = function(index, cell) cell:GetComponentInChildren("Label").text = tostring(index + 1) end
    self.onMoved = function() self:ShowTop() end
    self.list.itemBound:Add(self.onItem)
    self.grid.cellBound:Add(self.onCell)
    self.list.scrollPositionChanged:Add(self.onMoved)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "JumpButton", true), VirtualListPage.OnJumpClicked, 0)
end

-- Glides to the middle item, taking over from a glide already under way.
function VirtualListPage:OnJumpClicked()
    self.list:SmoothScrollTo(ItemCount / 2 - 1, 0.6, 0, 0, nil, nil, true)
end

function VirtualListPage:OnInitEnd()
    self.list:ResetItems(ItemCount, false, false)
    self.list:ScrollTo(0, 0, 0)
    self.grid:ResetItems(CellCount, false, false)
    Debug.Log("Demo: virtual list page shows " .. self.list.visibleItemsCount .. " of " .. self.list.itemsCount
        .. " items and " .. self.grid.visibleCellsCount .. " of " .. self.grid.cellsCount .. " cells")
    self:ShowTop()
end

-- Logged once per new top item, so a drag leaves a short trail.
function VirtualListPage:ShowTop()
    local top = self.list:GetItemIndexAtViewportFraction(0) + 1
    if top == self.top then return end
    self.top = top
    self.status.text = "Item " .. top .. " of " .. self.list.itemsCount .. " at the top; " .. self.list.visibleItemsCount
        .. " holders in view, " .. self.list.holderCount .. " alive"
    Debug.Log("Demo: virtual list top item " .. top)
end

function VirtualListPage:OnBeforeDestroy()
    self.list.itemBound:Remove(self.onItem)
    self.grid.cellBound:Remove(self.onCell)
    self.list.scrollPositionChanged:Remove(self.onMoved)
end

return VirtualListPage
