-- The head scripts run while the resources are brought up to date, in a Lua state of their own
-- that is thrown away before the game starts. This one fills the patch window's bar over a few
-- frames, hides it and lets start-up go on; a download that follows shows the bar again, and it
-- stays, full, until the game closes the window.
HeadInit = {}

local framesToShow = 30
local frames = 0

local function showProgress()
    local percent = math.floor(frames * 100 / framesToShow)
    PatchCanvas.Instance:UpdateProgress(frames, framesToShow, string.format("Preparing · 准备中 %d%%", percent))
end

function HeadInit.OnLuaInit()
    PatchCanvas.Instance:ShowProgress(true)
    showProgress()
end

function HeadInit.IsHeadDone()
    frames = frames + 1
    showProgress()
    local done = frames >= framesToShow
    if done then PatchCanvas.Instance:ShowProgress(false) end
    return done
end

-- The bar is left as it is: after a download it shows the download's end.
function HeadInit.onDestroy()
end
