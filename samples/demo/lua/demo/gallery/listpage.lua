-- The looping-list page: 200 Lua cells in a looping list that flings, springs back at its ends and
-- jumps to item 150, beside a paged view of five pages that snaps to the page a swipe reaches.
-- Every bind and every page change is written to the log.
local ListPage = {}
ListPage.__index = ListPage

local LabelCode, ButtonCode, ScrollRectCode, LoopListCode = 1, 2, 8, 17
local ItemCount, JumpTarget = 200, 150

-- One cell: a child UI of the page whose label shows its item number (from 1).
local Cell = {}
Cell.__index = Cell

function Cell:OnCtorEnd(id, controller)
    self.label = controller:GetCom(LabelCode, "Label", true)
end

function Cell:OnInitEnd()
    self:Show(self.item)
end

function Cell:OnIndexChanged(item)
    self:Show(item)
end

function Cell:Show(item)
    self.item = item
    self.label.text = "Item " .. item .. " · 第" .. item .. "项"
end

function ListPage.New()
    return setmetatable({}, ListPage)
end

function ListPage:OnCtorEnd(id, controller)
    self.id = id
    self.list = controller:GetCom(LoopListCode, "Loop", true)
    controller:AddLoopScrollRectOnCellChanged(self.list, ListPage.OnCell)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "JumpButton", true), ListPage.OnJumpClicked, 0)
    controller:AddScrollCorrectOnChanged(controller:GetCom(ScrollRectCode, "Pages", true), ListPage.OnPageChanged)
end

function ListPage:OnInitEnd()
    self.list:SetTotalCount(ItemCount)
end

-- A pooled cell comes with its table; nil asks for a new cell, which hands itself to the list.
function ListPage:OnCell(list, cell, item)
    if cell == nil then
        UIUtils.CreateUILoopCell("demo/gallery/listcell", setmetatable({ item = item }, Cell), 0, 0, list, self.id)
    else
        cell:Show(item)
    end
    Debug.Log("Demo: list item " .. item)
end

function ListPage:OnJumpClicked()
    self.list:SetPosToCell(JumpTarget - 1)
    Debug.Log("Demo: list jumped to " .. JumpTarget)
end

function ListPage:OnPageChanged(pages, page)
    Debug.Log("Demo: list page shows page " .. page)
end

return ListPage
