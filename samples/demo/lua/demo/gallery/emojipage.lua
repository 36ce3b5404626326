-- The gallery's emoji page: a chat line with an icon, a face, a button and a link, a rolling
-- number, and a button that switches the text-mesh fonts between Korean and Japanese.
local EmojiPage = {}
EmojiPage.__index = EmojiPage

local ButtonCode, EmojiTextCode, JumperCode = 2, 14, 19

EmojiPage.ChatLine = "Hi <01sun> friends <2|wink> see <4|the map|map:42|40c0ff> or tap <3|01|leaf>"

function EmojiPage.New()
    return setmetatable({ language = "ko", gold = 12345 }, EmojiPage)
end

function EmojiPage:OnCtorEnd(id, controller)
    self.controller = controller
    local chat = controller:GetCom(EmojiTextCode, "Chat", true)
    controller:AddEmojiLinkClick(chat, EmojiPage.OnLinkClicked)
    controller:AddEmojiButtonClick(chat, EmojiPage.OnEmojiButtonClicked)
    chat.text = EmojiPage.ChatLine
    self.number = controller:GetCom(JumperCode, "Number", true)
    controller:SetJumpPostfixByType(self.number, AttachType.COMMON_PREFIX, "Gold ")
    controller:SetJumpValueFromTo(self.number, 0, self.gold, 2)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "Switch", true), EmojiPage.OnSwitchClicked, 0)
    TMPUtility.Instance:OnLanguageChanged(self.language)
end

function EmojiPage:OnLinkClicked(chat, data)
    Debug.Log("Demo: emoji link " .. data)
    self.gold = self.gold + 1000
    self.controller:SetJumpValue(self.number, self.gold, 1)
end

function EmojiPage:OnEmojiButtonClicked(chat, sprite)
    Debug.Log("Demo: emoji button " .. sprite)
end

function EmojiPage:OnSwitchClicked()
    self.language = self.language == "ko" and "ja" or "ko"
    TMPUtility.Instance:OnLanguageChanged(self.language)
    Debug.Log("Demo: emoji page fonts " .. self.language)
end

return EmojiPage
