-- Main.lua: the entry script. The host runs this file from the device's Lua folder, calls Main, then
-- Game.OnInitOK once the resources are in place, and Game.OnDestroy when it shuts the scripts down.

local json = require "cjson.safe"

Game = {}

-- Bundles that stay loaded for the whole run; host components read shared shaders, materials and the
-- emoji table from them. The first one holds the shader variant list "Variants".
Game.PrimaryBundles = { "sharedshaders", "sharedmats", "emojis" }

-- The game's settings, as the build carries them in the data folder's Configs/.
local function settings()
    local file = io.open(Corvane.AppConst.AppDataPath .. "Configs/game.settings.json", "rb")
    if file == nil then
        return {}
    end
    local text = file:read("*a")
    file:close()
    return json.decode(text) or {}
end

function Main()
    print("Main: scripts started")
end

function Game.OnInitOK()
    local game = settings()
    print("Game: " .. tostring(game.name) .. " started")
    Corvane.LuaHelper.GetResManager():InitPrimaryBundles(Game.PrimaryBundles, function()
        -- The start panel "Hello" is the template HelloPanel in the bundle "hello", driven by the table HelloPanel.
        Corvane.LuaHelper.GetPanelManager():CreatePanel(game.startPanel or "Hello")
        -- The host never hides its loading panel: once the first window is up, the game takes the screen.
        local loading = Engine.GameObject.Find("Canvas/Windows/LoadingPanel")
        if loading ~= nil then
            loading:SetActive(false)
        end
    end)
end

function Game.OnDestroy()
    print("Game: shut down")
end

-- The first panel's script: the host's LuaBehaviour calls Awake(transform) when the panel is made.
HelloPanel = {}

function HelloPanel.Awake(transform)
    HelloPanel.transform = transform
    print("HelloPanel: hello, world")
end
