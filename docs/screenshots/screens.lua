-- The sample's screens README.md shows, each reached the way a player gets there. `./corvane screenshots`
-- runs the player once per screen(...) line below, with this file as --after-start and the screen's name
-- in CORVANE_SCREEN, and keeps the last frame as docs/screenshots/<name>.png. A new screen is one more line.
-- The loading view (update.png) comes before the scripts run, so the command takes it without this file.

-- Waits until the panel's script table has its transform (its Awake ran), then lets it draw a while.
local function shown(panel)
    while _G[panel] == nil or _G[panel].transform == nil do
        coroutine.step()
    end
    coroutine.step(15)
end

-- A login pressed before the channel SDK is ready is refused with a toast.
local function sdkReady()
    while not MySDK.IsInitSuccessful() do
        coroutine.step()
    end
end

-- The first lobby on a device, under the first login's guide.
local function loggedIn()
    shown("LoginPanel")
    sdkReady()
    LoginPanel.OnLoginClick()
    shown("LobbyPanel")
end

-- The lobby once the guide is done and the server's greeting and message of the day have come.
local function lobby()
    loggedIn()
    shown("GuideExPanel")
    GuideExPanel.Finish()
    while #ChatLog.links == 0 do
        coroutine.step()
    end
end

local screens = {}
local function screen(name, steps)
    screens[#screens + 1] = { name = name, steps = steps }
end

screen("login", function() shown("LoginPanel") end)
screen("login-refused", function()
    shown("LoginPanel")
    sdkReady()
    LoginPanel.nameField.Text = "bad name!"
    LoginPanel.OnLoginClick()
    while string.find(LoginPanel.status, LoginPanel.RefusedPrefix, 1, true) ~= 1 do
        coroutine.step()
    end
    coroutine.step(5)
end)
screen("lobby", function() lobby() coroutine.step(15) end)
screen("guide", function() loggedIn() shown("GuideExPanel") end)
screen("bag", function() lobby() LobbyPanel.OnBagClick() shown("BagPanel") end)
screen("notice", function() lobby() LobbyPanel.OnNoticeClick() shown("NoticeExPanel") end)
screen("chat", function() lobby() LobbyPanel.OnChatClick() shown("ChatExPanel") end)
screen("map", function() lobby() LobbyPanel.OnMapClick() shown("MapPanel") coroutine.step(60) end)
screen("settings", function() lobby() LobbyPanel.OnSettingsClick() shown("SettingsExPanel") end)
screen("quit", function() lobby() OnEscape() shown("QuitExPanel") end)

local wanted = os.getenv("CORVANE_SCREEN")
for _, entry in ipairs(screens) do
    if entry.name == wanted then
        entry.steps()
        -- The command keeps the picture only after this line: a run that ended otherwise shows something else.
        print("screen ready: " .. wanted)
        return
    end
end
error("docs/screenshots/screens.lua has no screen named " .. tostring(wanted))
