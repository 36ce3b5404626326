-- The comments page: a stream of comments of three types flying across the lower half in rows that
-- never overlap, over a cloud of tags that wraps into rows. "Pause" stops the game's clock; the
-- comments fly on, as they run on unscaled time. "Hide gifts" hides the gift comments (type 2) and
-- stops sending them until pressed again.
local CommentsPage = {}
CommentsPage.__index = CommentsPage

local ButtonCode, BulletScreenCode = 2, 23
local SendEvery = 0.3

CommentsPage.Chat, CommentsPage.Team, CommentsPage.Gift = 0, 1, 2
CommentsPage.Names = { [0] = "<color=#ffffff>Ann:</color> ", [1] = "<color=#80c0ff>Team Bo:</color> ", [2] = "<color=#ff9060>Cy sends</color> " }
CommentsPage.Lines = {
    "what a comeback", "that dodge was clean", "gg", "the boss music is great", "nice combo",
    "try the left path", "one more round", "so close", "best team", "legendary drop!",
}

function CommentsPage.New()
    return setmetatable({ sent = 0, waited = 0, paused = false, giftsHidden = false }, CommentsPage)
end

function CommentsPage:OnCtorEnd(id, controller)
    self.controller = controller
    self.bullets = controller:GetCom(BulletScreenCode, "Bullets", true)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "Pause", true), CommentsPage.OnPauseClicked, 0)
    controller:AddButtonOnClick(controller:GetCom(ButtonCode, "HideGifts", true), CommentsPage.OnHideGiftsClicked, 0)
    FrameEvents.Update:Add(CommentsPage.OnUpdate, self)
    Debug.Log("Demo: comments page streaming")
end

-- The next comment of the stream: chat, team and gift in turn; every gift is a large emoji.
function CommentsPage.Comment(index)
    local kind = index % 3
    if kind == CommentsPage.Gift then return CommentsPage.Names[kind], "<01sun>", kind, true end
    return CommentsPage.Names[kind], CommentsPage.Lines[index % #CommentsPage.Lines + 1], kind, false
end

-- Sends on unscaled time, so the stream goes on while the game is paused.
function CommentsPage:OnUpdate(deltaTime, unscaledDeltaTime)
    self.waited = self.waited + unscaledDeltaTime
    while self.waited >= SendEvery do
        self.waited = self.waited - SendEvery
        self:Send()
    end
end

function CommentsPage:Send()
    local name, content, kind, large = CommentsPage.Comment(self.sent)
    self.sent = self.sent + 1
    if kind == CommentsPage.Gift and self.giftsHidden then return end
    self.bullets:AddBullet(name, content, kind, large)
end

function CommentsPage:OnPauseClicked()
    self.paused = not self.paused
    Time.timeScale = self.paused and 0 or 1
    Debug.Log("Demo: comments " .. (self.paused and "paused" or "resumed"))
end

function CommentsPage:OnHideGiftsClicked()
    self.giftsHidden = not self.giftsHidden
    if self.giftsHidden then self.bullets:ClearByType(CommentsPage.Gift) end
    Debug.Log("Demo: comments gifts " .. (self.giftsHidden and "hidden" or "shown"))
end

function CommentsPage:OnBeforeDestroy()
    FrameEvents.Update:Remove(CommentsPage.OnUpdate, self)
    if self.paused then Time.timeScale = 1 end
end

return CommentsPage
