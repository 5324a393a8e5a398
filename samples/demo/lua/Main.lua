-- Main.lua: the entry script. The host runs this file from the device's Lua folder, then calls the
-- global function Main; right after that it calls Game.OnInitOK and Network.Start.
--
-- Modules are plain files next to this one: require "Game" runs Game.lua once and defines the
-- global table Game.

require "Event"
require "Config"
require "Network"
require "ChatLog"
require "AuxExPanel"
require "UI"
require "Game"
-- Panel tables are globals named like their panel objects, so the host's LuaBehaviour finds them.
require "LoginPanel"
require "LobbyPanel"
require "BagPanel"
require "MapPanel"
require "NoticeExPanel"
require "GuideExPanel"
require "ChatExPanel"
require "SettingsExPanel"
require "QuitExPanel"
require "Hero"

local Log = require "Log"

function Main()
    Log.Info("Main", "scripts started")
end

-- Called after every scene load with the scene's index.
function OnLevelWasLoaded(level)
    Log.Info("Main", "scene " .. tostring(level) .. " loaded")
end

-- Called when the app goes to the background (true) and comes back (false).
function OnApplicationPause(paused)
    Log.Info("Main", paused and "paused" or "resumed")
end

-- Called in the frame the Escape (back) key is released: ask whether to quit.
function OnEscape()
    QuitExPanel.Ask()
end
