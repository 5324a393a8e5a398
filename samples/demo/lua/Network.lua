-- Network.lua: what the host's network manager calls. This first version only logs; the game
-- connects and sends once it has a server to talk to.
--
--   Network.Start()                the scripts have started (after Game.OnInitOK)
--   Network.OnSocket(event, data)  one message from the game server, once per message, every frame
--   Network.OnConnect()            the WebSocket opened
--   Network.OnDisconnect(reason)   it closed or failed
--   Network.Unload()               the host is shutting down (before Game.OnDestroy)

local Log = require "Log"

Network = {}

-- True between Start and Unload.
Network.started = false

function Network.Start()
    Network.started = true
    Log.Info("Network", "Start")
end

function Network.OnSocket(event, data)
    Log.Info("Network", "OnSocket " .. tostring(event) .. " " .. tostring(data))
    Event.Brocast("Net_" .. tostring(event), data)
end

function Network.OnConnect()
    Log.Info("Network", "connected")
end

function Network.OnDisconnect(reason)
    Log.Info("Network", "disconnected: " .. tostring(reason))
end

function Network.OnException(message)
    Log.Error("Network", "bad message: " .. tostring(message))
end

function Network.Unload()
    Network.started = false
    Log.Info("Network", "Unload")
end

return Network
