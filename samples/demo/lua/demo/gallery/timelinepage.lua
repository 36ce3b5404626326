-- The time line page: twelve chapters of different lengths in a list of Lua cells, and beside it a side bar
-- with a tab per chapter in view. Lua gives the tab texts; a tab sticks at the top while its chapter scrolls past,
-- a click on it brings its chapter to the top, and the page buttons step chapter by chapter while one fills the view.
local Readable = require("demo.gallery.readable")
local TimeLinePage = {}
TimeLinePage.__index = TimeLinePage

local LabelCode = 1
local ImageCode = 4
local ListCode = 29
local CellPath = "demo/gallery/timelinecell"
local CellWidth = 1000
-- The list's view height: the status works out the chapter at the top from the list's position.
local ViewHeight = 600
local Names = { "Dawn", "Harbour", "Market", "Storm", "Lighthouse", "Reef", "Wreck", "Island", "Cave", "Tide", "Return", "Dusk" }
local Heights = { 420, 640, 760 }
-- One colour per chapter, so a picture tells which chapter is at the top.
local Colours = {
    Color(0.85, 0.35, 0.2, 1), Color(0.2, 0.6, 0.35, 1), Color(0.25, 0.35, 0.75, 1), Color(0.6, 0.3, 0.65, 1),
    Color(0.7, 0.6, 0.15, 1), Color(0.15, 0.55, 0.6, 1),
}

local Cell = {}
Cell.__index = Cell

function Cell:OnCtorEnd(id, controller)
    self.label = controller:GetCom(LabelCode, "Text", true)
    self.image = controller:GetCom(ImageCode, "timelinecell", true)
end

function TimeLinePage.New()
    return setmetatable({}, TimeLinePage)
end

function TimeLinePage.ChapterHeight(number)
    return Heights[(number - 1) % #Heights + 1]
end

function TimeLinePage.ChapterColour(number)
    return Colours[(number - 1) % #Colours + 1]
end

-- The chapter under the point a tenth of the view below its top, for a list at normalised position `position`.
function TimeLinePage.ChapterAt(position)
    local total = 0
    for number = 1, #Names do total = total + TimeLinePage.ChapterHeight(number) end
    local y = (1 - position) * math.max(0, total - ViewHeight) + ViewHeight / 10
    for number = 1, #Names do
        y = y - TimeLinePage.ChapterHeight(number)
        if y < 0 then return number end
    end
    return #Names
end

function TimeLinePage:OnCtorEnd(id, controller)
    self.id = id
    self.controller = controller
    self.list = controller:GetCom(ListCode, "TimeLineList", true)
    self.status = controller:GetCom(LabelCode, "Status", true)
    controller:OSALSetCallback(self.list,
        function(number) return UIUtils.CreateOSALCell(CellPath, setmetatable({}, Cell), self.id) end,
        function(number, cell)
            local colour = TimeLinePage.ChapterColour(number)
            cell.label.text = "Chapter " .. number .. " · " .. Names[number]
            cell.image.color = colour
            cell.label.color = Readable.TextOn(colour)
        end, nil)
    controller:OSALSetPositionChangedEvent(self.list, function(position) self:ShowTop(position) end)
end

function TimeLinePage:OnInitEnd()
    local controller = self.controller
    controller:OSALResetItems(self.list, #Names)
    for number = 1, #Names do controller:OSALSetItemSize(self.list, number, CellWidth, TimeLinePage.ChapterHeight(number), true) end
    local texts = {}
    for number, name in ipairs(Names) do texts[number] = number .. " " .. name end
    controller:SetTimeLineTabTexts(self.list, texts)
    self:ShowTop(1)
end

-- Logged once per new chapter at the top.
function TimeLinePage:ShowTop(position)
    local top = TimeLinePage.ChapterAt(position)
    if top == self.top then return end
    self.top = top
    self.status.text = "Chapter " .. top .. " of " .. #Names .. " at the top: click a tab to jump to its chapter"
    Debug.Log("Demo: time line top chapter " .. top)
end

return TimeLinePage
