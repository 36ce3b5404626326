-- The text colour that reads on a background: white, or near black where white would read below
-- the 4.5:1 contrast that captions need (relative luminance by the sRGB curve).
local Readable = {}

local White, Dark = Color(1, 1, 1, 1), Color(0.08, 0.08, 0.1, 1)

local function linear(channel)
    if channel <= 0.04045 then return channel / 12.92 end
    return ((channel + 0.055) / 1.055) ^ 2.4
end

local function luminance(colour)
    return 0.2126 * linear(colour.r) + 0.7152 * linear(colour.g) + 0.0722 * linear(colour.b)
end

function Readable.TextOn(background)
    local whiteContrast = 1.05 / (luminance(background) + 0.05)
    return whiteContrast >= 4.5 and White or Dark
end

return Readable
