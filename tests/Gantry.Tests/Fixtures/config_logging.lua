-- Cases run by ConfigLoggingScriptTests, each in a fresh engine and Lua state.
-- A failed check raises a Lua error; the C# side checks the log lines a case leaves.

local function expect_error(fragment, f, ...)
    local ok, message = pcall(f, ...)
    assert(not ok, "expected an error containing " .. fragment)
    assert(string.find(message, fragment, 1, true), "unexpected error: " .. tostring(message))
end

local cases = {}

function cases.log_levels()
    GameConfig.CurLogLevel = Debug.LOG_LEVEL_WARNING
    Debug.LogInfo("hidden info")
    Debug.Log("hidden log")
    Debug.LogWarning("warning at 1")
    Debug.LogError("error at 1")

    GameConfig.CurLogLevel = Debug.LOG_LEVEL_LOG
    Debug.LogInfo("info at 0")
    Debug.Log("a", 1, true)
    Debug.LogFormat("{0}+{1}={2}", 1, 2, 3)
    Debug.LogWarningCat("w", "x")

    GameConfig.CurLogLevel = Debug.LOG_LEVEL_RELEASE
    Debug.LogError("silenced error")
    Debug.LogErrorFormat("silenced {0}", "format")
    assert(GameConfig.CurLogLevel == 3)
end

function cases.delayed_log()
    GameConfig.CurLogLevel = Debug.LOG_LEVEL_LOG
    DebugTools.SwitchDelayLog(true)
    assert(Debug.useDelayLog)
    for i = 1, 12 do
        Debug.LogWarning("queued " .. i)
    end
end

function cases.md5()
    assert(MD5Utils.CalculateMD5("") == "d41d8cd98f00b204e9800998ecf8427e")
    assert(MD5Utils.CalculateMD5("abc") == "900150983cd24fb0d6963f7d28e17f72")
    -- A Lua string is bytes: zeros and bytes that are not UTF-8 are digested as they are.
    assert(MD5Utils.CalculateMD5("\0\255") == "d07d34efac6328007ad67c7e0a985e00")
    local raw = MD5Utils.CalculateMD5Raw("abc")
    assert(#raw == 16 and raw:byte(1) == 0x90 and raw:byte(16) == 0x72)
    assert(MD5Utils.CalculateMD5(nil) == nil)
end

function cases.trailer()
    local content = "patch\0version\255"
    local marked = MD5Utils.AppendMD5Mark(content)
    assert(#marked == #content + 20)
    assert(marked:sub(1, #content) == content)
    assert(marked:sub(#content + 1, #content + 4) == "\170\0\0\0")
    assert(marked:sub(#content + 5) == MD5Utils.CalculateMD5Raw(content))

    local ok, back = MD5Utils.VerifyMD5Mark(marked)
    assert(ok == true and back == content)

    local last = marked:byte(#marked)
    local damaged = marked:sub(1, -2) .. string.char((last + 1) % 256)
    local damaged_ok, nothing = MD5Utils.VerifyMD5Mark(damaged)
    assert(damaged_ok == false and nothing == nil)

    local wrong_head = content .. "\171\0\0\0" .. MD5Utils.CalculateMD5Raw(content)
    assert(MD5Utils.VerifyMD5Mark(wrong_head) == false)

    local empty_ok, empty = MD5Utils.VerifyMD5Mark(MD5Utils.AppendMD5Mark(""))
    assert(empty_ok and empty == "")

    expect_error("待验证bytes长度过短 19", MD5Utils.VerifyMD5Mark, string.rep("x", 19))
end

function cases.config()
    assert(GameConfig.ProjectName == "Tavisol")
    assert(GameConfig.pubOrDev == "dev" and not GameConfig.IsPublishVersion)
    assert(GameConfig.GetPlatformName() == "Android")
    assert(GameConfig.IsPlayerLayer(GameConfig.PlayerLayer))
    assert(GameConfig.IsPlayerLayer(GameConfig.MainPlayerLayer))
    assert(not GameConfig.IsPlayerLayer(GameConfig.UILayer))
    assert(GameConfig.UntaggedTag == "Untagged" and GameConfig.AppRegion == "CN")
    expect_error("DesignerResolutionWidth", function() return GameConfig.DesignerResolutionWidth end)
    expect_error("EditorGameVersion", function() return GameConfig.EditorGameVersion end)
    GameConfig.isGM = true
    assert(GameConfig.isGM)
    GameConfig.isGM = false
    expect_error("PlayerLayer", function() GameConfig.PlayerLayer = 3 end)
    expect_error("pubOrDev", function() GameConfig.pubOrDev = "pub" end)
end

function cases.utilities()
    local packed = FileUtils.Zip("\0binary\255 text")
    assert(packed:sub(1, 2) == "\31\139")
    assert(FileUtils.Unzip(packed) == "\0binary\255 text")
    assert(FileUtils.UnzipToString(FileUtils.Zip("文字")) == "文字")
    assert(FileUtils.Unzip("not gzip") == nil)
    assert(FileUtils.kSlashs ~= nil)

    local key = "GantryDevHeadKey"
    local secret = AES.AESEncryptStringToBase64("head config", key)
    assert(AES.AESDecryptStringFromBase64StrKey(secret, key) == "head config")
    assert(AES.AESDecryptStringFromBase64StrKey(secret, "WrongWrongWrong!") ~= "head config")
    assert(AES.AESDecryptStringFromBase64StrKey("%%%", key) == nil)

    assert(FileUtils.Exists("/etc/passwd", false) == false)

    local resolutions = {}
    ScreenUtils.GetResolutions(resolutions)
    assert(resolutions[1] == 1280 and resolutions[2] == 720 and resolutions[3] == 60)

    ScreenUtils.SetSpecialModelNotch({ ["Gantry"] = 0.03 })
    ScreenUtils.UpdateScreenResolution()
    assert(ScreenUtils.GetGantryNotch() == 0, "a 16:9 screen has no notch")
    local w, h = ScreenUtils.GetRenderingResolution()
    assert(w == ScreenUtils.width and h == ScreenUtils.height)

    assert(DeviceUtils.GetConnectState() == 1)
    DebugTools.CopyToClipboard("from lua")
    GantryUtils.useImmediateDestory = false
    assert(GantryUtils.useImmediateDestory == false)
    GameSettingHelper.SetGameQuality(9)
    assert(GameSettingHelper.GetGameQuality() == 5)
    local original = GameSettingHelper.GetOrigResolution()
    assert(original.width == 1280 and original.height == 720)
    local made = ObjectExtension.CreateByName("Gantry.Engine.App.Resolution", 800, 600, 30)
    assert(made.width == 800 and made.refreshRate == 30)
    assert(ObjectExtension.CreateByName("System.IO.FileInfo", "/etc/passwd") == nil)
end

return cases
