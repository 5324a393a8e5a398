-- AuxExPanel.lua: small helpers on top of the UI. The host's channel SDK calls AuxExPanel.Toast to
-- tell the player something short ("login failed, please try again").

local Log = require "Log"

AuxExPanel = {}

-- Shows a short message. Until the game has a toast panel of its own, the message goes to the log.
function AuxExPanel.Toast(message)
    Log.Info("Toast", message)
    Event.Brocast("Toast", message)
end

return AuxExPanel
