-- The long run `./corvane soak` makes: the player logs in, then opens and closes every panel, loads and
-- unloads a bundle, sends chat and reconnects the socket, over and over for CORVANE_SOAK_FRAMES frames.
-- It prints the figures after a full collection at the start (after the warm-up below) and at the end.

local frames = tonumber(os.getenv("CORVANE_SOAK_FRAMES") or "") or error("CORVANE_SOAK_FRAMES is not a number of frames")
local counted = 0

local function step(n)
    n = n or 1
    coroutine.step(n)
    counted = counted + n
end

local function shown(panel)
    while _G[panel] == nil or _G[panel].transform == nil do
        step()
    end
    step(5)
end

-- A closed panel may be kept hidden for the next open, so its close is given frames rather than awaited.
local function gone()
    step(10)
end

-- The login's token, kept to connect again after a close; never printed.
local token
local connect = Network.Connect
Network.Connect = function(given)
    token = given
    connect(given)
end

local function connected()
    local network = Corvane.LuaHelper.GetNetManager()
    while not network:IsConnected() do
        step()
    end
end

local function reconnect()
    local network = Corvane.LuaHelper.GetNetManager()
    network:CloseConnect()
    step(2)
    Network.Connect(token)
    connected()
end

local function round(index)
    LobbyPanel.OnBagClick() shown("BagPanel")
    UI.Close("Bag") gone("BagPanel")
    LobbyPanel.OnNoticeClick() shown("NoticeExPanel")
    NoticeExPanel.OnCloseClick() gone("NoticeExPanel")
    LobbyPanel.OnMapClick() shown("MapPanel")
    UI.Close("Map") gone("MapPanel")
    LobbyPanel.OnChatClick() shown("ChatExPanel")
    ChatExPanel.OnCloseClick() gone("ChatExPanel")
    LobbyPanel.OnSettingsClick() shown("SettingsExPanel")
    SettingsExPanel.OnCloseClick() gone("SettingsExPanel")
    local resources = Corvane.LuaHelper.GetResManager()
    resources:LoadAssetBundleSync("guideex")
    step()
    resources:UnloadAssetBundle("guideex")
    Network.Send("chat", "soak " .. index)
    step()
    if index % 10 == 0 then
        reconnect()
    end
end

-- Sends a last chat line and waits for the server's echo of it: the frames sent before it have arrived by then
-- (the server answers in order), so none is still on its way while the figures are taken.
local marks = 0
local function settled()
    marks = marks + 1
    local mark = "soak settled " .. marks
    Network.Send("chat", mark)
    local function arrived()
        for _, line in ipairs(ChatLog.lines) do
            if string.sub(line, -#mark) == mark then
                return true
            end
        end
        return false
    end
    while not arrived() do
        step()
    end
end

-- Twice around, since a collection can let go of what the collectors of the first one only released.
local function figures()
    for _ = 1, 2 do
        collectgarbage("collect")
        Corvane.Util.CollectedHeapKilobytes()
        step()
    end
    collectgarbage("collect")
    return {
        objects = Corvane.Util.HostObjectCount(),
        bundles = Corvane.Util.LoadedBundleCount(),
        lua_kb = math.floor(collectgarbage("count")),
        heap_mb = Corvane.Util.CollectedHeapKilobytes() / 1024,
    }
end

shown("LoginPanel")
while not MySDK.IsInitSuccessful() do
    step()
end
LoginPanel.OnLoginClick()
shown("LobbyPanel")
connected()

-- The first rounds fill what is bounded by design: the game's chat log, whose line list and the chat boxes
-- showing it (text, mesh) grow with each chat line until it holds the game's most lines, and the socket's
-- buffers of a first reconnect. The start figures come once ten rounds of chat left the log's line count as
-- it was (so it is full). Two bounded stores still fill after that: LuaJIT's trace cache (its traces count as
-- Lua memory; its trace limit bounds them) and the in-game console's log of the last 1000 lines (about 100
-- bytes of managed heap a line; a round logs one or two).
local rounds = 0
local lines
round(rounds)
repeat
    local before = lines
    for _ = 1, 10 do
        rounds = rounds + 1
        round(rounds)
    end
    lines = #ChatLog.lines
until lines == before
local warmup = rounds

settled()
local start = figures()
counted = 0
while counted < frames do
    rounds = rounds + 1
    round(rounds)
end
settled()
local finish = figures()

print(string.format("soak warmup_rounds=%d rounds=%d frames=%d", warmup, rounds - warmup, counted))
print(string.format(
    "soak objects_start=%d objects_end=%d bundles_start=%d bundles_end=%d lua_kb_start=%d lua_kb_end=%d heap_mb_start=%.1f heap_mb_end=%.1f",
    start.objects, finish.objects, start.bundles, finish.bundles, start.lua_kb, finish.lua_kb, start.heap_mb, finish.heap_mb))
