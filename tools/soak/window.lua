-- The window run `./corvane soak --window` makes: the player logs in, goes round every panel of the sample
-- (each shown, closed, shown again and destroyed) for a warm-up, takes the first figures, goes round them
-- CORVANE_SOAK_CYCLES times more, then restarts the game through the host's restart CORVANE_SOAK_RESTARTS
-- times, logging in and going round the panels once after each. A restart closes this file's script state
-- and the player runs the file again in the new start (its argument is the start's number), so the first
-- figures wait in a data file meanwhile. Figures after a full collection: resident memory, GPU textures and
-- open file handles.
--
-- Resident memory here follows what the managed collector keeps committed, not what is live: after a full
-- collection the managed heap holds about 6 MB at every figure, but the collector keeps the pages of the
-- regions it emptied for later allocations and gives them back only over later collections. How many it
-- keeps follows the first generation's budget, which widens while panels load (their objects survive) from
-- 16 MB to tens of megabytes (the runtime caps it at 128 MB), and the older generations' dead objects between
-- full collections. So a figure taken right after many rounds reads tens of megabytes over the first and
-- falls back after the restarts; the JIT (2 MB, each path once) and the native allocator (3 MB) fill the rest
-- of the warm-up.

local start = ...
local cycles = tonumber(os.getenv("CORVANE_SOAK_CYCLES") or "") or error("CORVANE_SOAK_CYCLES is not a number of cycles")
local restarts = tonumber(os.getenv("CORVANE_SOAK_RESTARTS") or "") or error("CORVANE_SOAK_RESTARTS is not a number of restarts")

local DataFile = "soak"
local WarmupCycles = 10

local function step(n)
    coroutine.step(n or 1)
end

local function shown(panel)
    while _G[panel] == nil or _G[panel].transform == nil do
        step()
    end
    step(5)
end

local function gone(panel)
    while _G[panel] ~= nil and _G[panel].transform ~= nil do
        step()
    end
    step(5)
end

local function loggedIn()
    shown("LoginPanel")
    while not MySDK.IsInitSuccessful() do
        step()
    end
    LoginPanel.OnLoginClick()
    shown("LobbyPanel")
    local network = Corvane.LuaHelper.GetNetManager()
    while not network:IsConnected() do
        step()
    end
end

-- A window over the lobby: shown, closed back to the lobby, shown again and destroyed.
local function window(name)
    local panels = UI.Panels()
    local panel = name .. "Panel"
    UI.Open(name) shown(panel)
    panels:ClosePanel() step(5)
    UI.Open(name) shown(panel)
    panels:DestroyPanel() gone(panel)
end

-- A pop-up over the lobby: shown, hidden, shown again and destroyed.
local function popup(name)
    local panels = UI.Panels()
    local panel = name .. "Panel"
    UI.Open(name) shown(panel)
    panels:ClosePanel(name) step(5)
    UI.Open(name) shown(panel)
    panels:DestroyPanel(name) gone(panel)
end

-- The lobby itself: closed back to the login under it (made again: the login was destroyed), shown again,
-- then destroyed and made anew.
local function lobby()
    local panels = UI.Panels()
    panels:ClosePanel() shown("LoginPanel")
    UI.Open("Lobby") shown("LobbyPanel")
    panels:DestroyPanel() gone("LobbyPanel")
    UI.Open("Lobby") shown("LobbyPanel")
end

local function cycle()
    window("Bag")
    window("Map")
    window("Login")
    lobby()
    popup("NoticeEx")
    popup("GuideEx")
    popup("ChatEx")
    popup("SettingsEx")
    popup("QuitEx")
    popup("AuxEx")
end

-- Half a second first: each animated emoji on screen has then drawn every one of its frames, whose textures
-- go to the GPU when first drawn, so each figure counts them all. Then twice around, since a collection can
-- let go of what the collectors of the first one only released.
local function figures()
    coroutine.wait(0.5)
    for _ = 1, 2 do
        collectgarbage("collect")
        Corvane.Util.ClearMemory()
        step()
    end
    return {
        rss_kb = Corvane.Util.ResidentKilobytes(),
        textures = Corvane.Util.GpuTextureCount(),
        fds = Corvane.Util.OpenFileCount(),
    }
end

local function line(label, f)
    return string.format("%s rss_mb=%.1f textures=%d fds=%d", label, f.rss_kb / 1024, f.textures, f.fds)
end

loggedIn()
if start == 1 then
    cycle()
    print(line("window_soak cycle=1", figures()))
    for _ = 2, WarmupCycles do
        cycle()
    end
    local first = figures()
    AppDataUtil.SetInt(DataFile, "rss_kb", first.rss_kb)
    AppDataUtil.SetInt(DataFile, "textures", first.textures)
    AppDataUtil.SetInt(DataFile, "fds", first.fds)
    AppDataUtil.SaveData(DataFile)
    print(line("window_soak warmup_cycles=" .. WarmupCycles, first))
    for _ = 1, cycles do
        cycle()
    end
    print(line("window_soak after_cycles=" .. cycles, figures()))
else
    cycle()
    print(line("window_soak restart=" .. (start - 1), figures()))
end

if start <= restarts then
    Corvane.Util.Shutdown()
    -- The restart closes this state once this call returns; the next start runs the file again.
    step()
    error("the restart did not happen")
end

local function saved(key)
    local value = AppDataUtil.GetInt(DataFile, key, -1)
    return value >= 0 and value or error("the first figures were not kept across the restarts (" .. key .. ")")
end
local first = { rss_kb = saved("rss_kb"), textures = saved("textures"), fds = saved("fds") }
local last = figures()
print(string.format(
    "window_soak cycles=%d restarts=%d rss_mb_first=%.1f rss_mb_end=%.1f textures_first=%d textures_end=%d fds_first=%d fds_end=%d",
    cycles, restarts, first.rss_kb / 1024, last.rss_kb / 1024, first.textures, last.textures, first.fds, last.fds))
