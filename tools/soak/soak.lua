-- The long run `./corvane soak` makes: the player logs in, then opens and closes every panel, loads and
-- unloads a bundle, sends chat and reconnects the socket, over and over for CORVANE_SOAK_FRAMES frames.
-- It prints the figures after a full collection at the start (after one warm-up round) and at the end.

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
round(0)

local start = figures()
counted = 0
local rounds = 0
while counted < frames do
    rounds = rounds + 1
    round(rounds)
end
local finish = figures()

print(string.format("soak rounds=%d frames=%d", rounds, counted))
print(string.format(
    "soak objects_start=%d objects_end=%d bundles_start=%d bundles_end=%d lua_kb_start=%d lua_kb_end=%d heap_mb_start=%.1f heap_mb_end=%.1f",
    start.objects, finish.objects, start.bundles, finish.bundles, start.lua_kb, finish.lua_kb, start.heap_mb, finish.heap_mb))
