-- The sample's screens README.md shows, each reached the way a player gets there. `./corvane screenshots`
-- runs the player once per screen(...) line below, with this file as --after-start and the screen's name
-- in CORVANE_SCREEN, and keeps the last frame as docs/screenshots/<name>.png. A new screen is one more line.

-- Waits until the panel's script table has its transform (its Awake ran), then lets it draw a while.
local function shown(panel)
    while _G[panel] == nil or _G[panel].transform == nil do
        coroutine.step()
    end
    coroutine.step(15)
end

local function loggedIn()
    shown("LoginPanel")
    -- A login pressed before the channel SDK is ready is refused with a toast.
    while not MySDK.IsInitSuccessful() do
        coroutine.step()
    end
    LoginPanel.OnLoginClick()
    shown("LobbyPanel")
end

local screens = {}
local function screen(name, steps)
    screens[#screens + 1] = { name = name, steps = steps }
end

screen("login", function() shown("LoginPanel") end)
screen("lobby", function() loggedIn() end)
screen("bag", function() loggedIn() LobbyPanel.OnBagClick() shown("BagPanel") end)
screen("notice", function() loggedIn() LobbyPanel.OnNoticeClick() shown("NoticeExPanel") end)
screen("map", function() loggedIn() LobbyPanel.OnMapClick() shown("MapPanel") coroutine.step(60) end)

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
