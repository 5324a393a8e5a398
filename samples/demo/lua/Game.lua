-- Game.lua: the game's own start and end. The host calls Game.OnInitOK once the resources are in
-- place and "Main" has run, and Game.OnDestroy when it shuts the scripts down (restart or quit).

local Log = require "Log"

Game = {}

-- Bundles that stay loaded for the whole run. Host components read shared assets from them without
-- loading anything: materials from "sharedmats", shaders from "sharedshaders", the emoji table from
-- "emojis". The first one also holds the shader variant list "Variants" that is warmed up at once.
-- "sounds" holds the buttons' click, which every panel reads from it.
Game.PrimaryBundles = { "sharedshaders", "sharedmats", "emojis", "sounds" }

-- What has happened so far, for other modules (and for anyone poking at the running game).
Game.started = false
Game.bundlesReady = false
Game.title = nil
Game.startPanel = nil -- the first window, opened once the primary bundles are loaded
Game.user = nil -- { uid, name } once logged in

-- The resource manager as the binding offers it, or nil while the host does not expose it.
local function resourceManager()
    local helper = Corvane and Corvane.LuaHelper
    local get = helper and helper.GetResManager
    return get and get() or nil
end

local function declarePrimaryBundles()
    local resources = resourceManager()
    if resources == nil or resources.InitPrimaryBundles == nil then
        Log.Info("Game", "the resource manager is not reachable from scripts yet; primary bundles not declared")
        return
    end
    resources:InitPrimaryBundles(Game.PrimaryBundles, function()
        Game.bundlesReady = true
        Log.Info("Game", "primary bundles loaded: " .. table.concat(Game.PrimaryBundles, ", "))
        Event.Brocast("Game_BundlesReady")
        UI.Open(Game.startPanel)
        Game.HideLoadingPanel()
    end)
end

-- The host never hides its loading panel: once the first window is up, the game takes the screen.
function Game.HideLoadingPanel()
    local panel = Engine and Engine.GameObject.Find("Canvas/Windows/LoadingPanel")
    if panel ~= nil then
        panel:SetActive(false)
    end
end

function Game.OnInitOK()
    -- The game's settings (game.settings.json beside lua/), which every build carries in Configs/.
    local settings = Config.Load("game.settings")
    Game.title = settings and settings.name
    Game.startPanel = settings and settings.startPanel or "Login"
    Log.Info("Game", "OnInitOK: " .. (Game.title or "(no game.settings.json)"))
    declarePrimaryBundles()
    Game.started = true
    Event.Brocast("Game_Started")
end

function Game.OnDestroy()
    Log.Info("Game", "OnDestroy")
    Game.started = false
    Game.bundlesReady = false
    Game.user = nil
    Config.Clear()
end

return Game
