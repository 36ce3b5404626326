-- The gallery's text page: a line in four scripts through the font chain, a coloured run, links and
-- inline sprites from the sprite asset "UI/Emoji/faces.asset".
local TextPage = {}
TextPage.__index = TextPage

local TextMeshCode = 27

function TextPage.New()
    return setmetatable({}, TextPage)
end

function TextPage:OnCtorEnd(id, controller)
    local linked = controller:GetCom(TextMeshCode, "Linked", true)
    local info = linked:GetTextInfo(linked.text)
    Debug.Log("Demo: text page " .. id .. " has " .. info.linkCount .. " links, the first " .. info.linkInfo[1].id)
end

return TextPage
