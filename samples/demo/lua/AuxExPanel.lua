-- AuxExPanel.lua: the toast, a short message near the bottom of the screen over whatever shows, gone after
-- a few seconds; touches pass through it. The host's channel SDK calls AuxExPanel.Toast to tell the player
-- something short ("正在初始化,请稍候再试!"), and so can any script.

local Log = require "Log"

AuxExPanel = {}

local this = AuxExPanel

-- How long a toast stays, in seconds of game time.
AuxExPanel.Seconds = 2.5

-- The message shown now, or nil when no toast shows.
AuxExPanel.message = nil

local hiding = nil

local function hideLater()
    coroutine.stop(hiding)
    hiding = coroutine.start(function()
        coroutine.wait(AuxExPanel.Seconds)
        hiding = nil
        this.message = nil
        UI.Close("AuxEx")
    end)
end

-- Shows `message`, replacing a toast still showing. Until the primary bundles are loaded no panel can
-- load, and the message only goes to the log.
function AuxExPanel.Toast(message)
    Log.Info("Toast", message)
    Event.Brocast("Toast", message)
    if not Game.bundlesReady then
        return
    end
    this.message = message
    -- A toast asked for while the first one loads is shown by the first one's callback: the newest wins.
    UI.Open("AuxEx", function()
        UI.SetText(this, "Box/Text", this.message)
        hideLater()
    end)
end

function AuxExPanel.Awake(transform)
    this.transform = transform
end

function AuxExPanel.OnDestroy()
    this.transform = nil
end

return AuxExPanel
