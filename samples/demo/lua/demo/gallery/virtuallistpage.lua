-- The virtual list page: five hundred Lua-built cells of varying height in a list that keeps only the cells in
-- view alive, and a grid of four Lua cells to a row. Lua makes a cell when the list asks for one and fills it on
-- every bind, items counted from 1; the status line follows the item at the top, a button glides to item 250, and
-- another replays the list's sweep: the cells in view slide and fade in one after another, top to bottom.
local Readable = require("demo.gallery.readable")
local VirtualListPage = {}
VirtualListPage.__index = VirtualListPage

local LabelCode = 1
local ButtonCode = 2
local ImageCode = 4
local ListCode = 29
local GridCode = 30
local ItemCount = 500
local CellCount = 400
local JumpTarget = 250
local ListCellPath = "demo/gallery/virtuallistcell"
local GridCellPath = "demo/gallery/virtualgridcell"
local Sentence = "Each holder shows one item at a time and moves on to the next as the list scrolls."
-- The first item is gold and the jump target teal, the rest alternate, so a picture tells where the list stands.
local FirstColour = Color(0.95, 0.75, 0.2, 1)
local TargetColour = Color(0.1, 0.7, 0.7, 1)
local Colours = { Color(0.2, 0.3, 0.5, 1), Color(0.3, 0.3, 0.36, 1) }

-- A cell's table: it finds its label and background when the window manager binds it.
local Cell = {}
Cell.__index = Cell

function Cell.New(rootName)
    return setmetatable({ rootName = rootName }, Cell)
end

function Cell:OnCtorEnd(id, controller)
    self.label = controller:GetCom(LabelCode, "Text", true)
    self.image = controller:GetCom(ImageCode, self.rootName, true)
end

function VirtualListPage.New()
    return setmetatable({}, VirtualListPage)
end

-- One to four lines: the list measures each cell as it is bound.
function VirtualListPage.ItemText(number)
    local text = "Item " .. number .. " · 第" .. number .. "项"
    for _ = 1, (number - 1) % 4 do text = text .. " " .. Sentence end
    return text
end

function VirtualListPage.ItemColour(number)
    if number == 1 then return FirstColour end
    if number == JumpTarget then return TargetColour end
    return Colours[number % 2 + 1]
end

function VirtualListPage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    self.list = controller:GetCom(ListCode, "VirtualList", true)
    self.grid = controller:GetCom(GridCode, "VirtualGrid", true)
    self.status = controller:GetCom(LabelCode, "Status", true)
    controller:OSALSetCallback(self.list,
        function(number) return UIUtils.CreateOSALCell(ListCellPath, Cell.New("virtuallistcell"), self.id) end,
        function(number, cell)
            local colour = VirtualListPage.ItemColour(number)
            cell.label.text = VirtualListPage.ItemText(number)
            cell.image.color = colour
            cell.label.color = Readable.TextOn(colour)
        end, nil)
    controller:OSALSetCallback(self.grid,
        function(number) return UIUtils.CreateOSALCell(GridCellPath, Cell.New("virtualgridcell"), self.id) end,
        function(number, cell) cell.label.text = tostring(number) end, nil)
    controller:OSALSetPositionChangedEvent(self.list, function() self:ShowTop() end)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "JumpButton", true), VirtualListPage.OnJumpClicked, 0)
    controller:SetScrollViewAniPlayCallback(self.list, function(number) Debug.Log("Demo: virtual list sweep item " .. number) end)
    controller:SetAniFinishCallback(self.list, function() Debug.Log("Demo: virtual list sweep finished") end)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "SweepButton", true), VirtualListPage.OnSweepClicked, 0)
end

-- Glides to the jump target, taking over from a glide already under way.
function VirtualListPage:OnJumpClicked()
    self.controller:OSALScrollTo(self.list, JumpTarget, 0, 0, 0.6, true)
end

function VirtualListPage:OnSweepClicked()
    self.controller:RefreshOSAAni(self.list)
end

function VirtualListPage:OnInitEnd()
    self.controller:OSALResetItems(self.list, ItemCount)
    self.controller:OSALResetItems(self.grid, CellCount)
end

-- Logged once per new top item, so a drag leaves a short trail.
function VirtualListPage:ShowTop()
    local top = self.controller:OSALGetIndexByVisibleIndex(self.list, 1) + 1
    if top == 0 or top == self.top then return end
    if self.top == nil then
        Debug.Log("Demo: virtual list page shows " .. self.controller:OSALGetVisibleItemsCount(self.list) .. " of " .. ItemCount
            .. " items and " .. self.controller:OSALGetVisibleItemsCount(self.grid) .. " of " .. CellCount .. " cells")
    end
    self.top = top
    self.status.text = "Item " .. top .. " of " .. ItemCount .. " at the top; "
        .. self.controller:OSALGetVisibleItemsCount(self.list) .. " cells in view"
    Debug.Log("Demo: virtual list top item " .. top)
end

return VirtualListPage
