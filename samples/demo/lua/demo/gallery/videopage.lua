-- The gallery's video page: the colour clip the content build makes, with its subtitles under it.
-- At its end the clip plays again, so the page always shows it.
local VideoPage = {}
VideoPage.__index = VideoPage

local VideoCode = 37
local TextMeshCode = 27
local Clip = "videos/gallery/colours.mp4"

function VideoPage.New()
    return setmetatable({}, VideoPage)
end

function VideoPage:OnCtorEnd(id, controller)
    self.video = controller:GetCom(VideoCode, "Video", true)
    self.subtitle = controller:GetCom(TextMeshCode, "Subtitle", true)
    self:Play()
end

function VideoPage:Play()
    self.video:PlayVideo(Clip, function()
        Debug.Log("Demo: video page clip ended")
        self:Play()
    end)
    self.video:SetVideoSubtitleCallback(function(text)
        self.subtitle.text = text
        if text ~= "" then Debug.Log("Demo: video subtitle " .. text) end
    end, "")
end

return VideoPage
