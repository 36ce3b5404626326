-- The masks page: sliced frames of two sizes from the gallery atlas, a mask nested in a mask, an
-- inverted soft mask with a hole, a grayed image and a line.
local MasksPage = {}
MasksPage.__index = MasksPage

local ImageCode = 4
local Atlas = "demo/gallery"

function MasksPage:OnCtorEnd(id, controller)
    self.id = id
    for _, name in ipairs({ "SmallFrame", "LargeFrame" }) do
        controller:SetImageSprite(controller:GetCom(ImageCode, name, true), Atlas, "frame", false)
    end
end

function MasksPage.New()
    return setmetatable({}, MasksPage)
end

return MasksPage
