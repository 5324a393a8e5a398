-- Network.lua: the game server connection as the scripts see it, and what the host's network manager
-- calls. The login connects with its token; modules listen to "Net_<event>" for the server's frames.
--
--   Network.Connect(token)         opens the session (the settings' "gameServer", else beside the check server)
--   Network.Send(cmd, payload)     one "cmd|payload" frame, when connected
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

-- "host:port" of the game server: game.settings.json's "gameServer" when set, else the check server's own host,
-- which is where the dev server plays the game server too.
local function serverAddress()
    local settings = Config.Load("game.settings")
    local configured = settings and settings.gameServer
    if configured ~= nil and configured ~= "" then
        return configured
    end
    return string.match(Corvane.AppConst.CheckUrl or "", "^%a+://([^/]+)")
end

function Network.Connect(token)
    local address = serverAddress()
    local network = Corvane.LuaHelper.GetNetManager()
    if address == nil or network == nil then
        Log.Error("Network", "no game server to connect to")
        return
    end
    -- The host completes the address to ws://<address>/ws and appends the token.
    network:SendConnect(address, token)
end

function Network.Send(cmd, payload)
    local network = Corvane.LuaHelper.GetNetManager()
    if network ~= nil then
        network:SendMessage(cmd, payload)
    end
end

function Network.OnSocket(event, data)
    Log.Info("Network", "OnSocket " .. tostring(event) .. " " .. tostring(data))
    Event.Brocast("Net_" .. tostring(event), data)
end

function Network.OnConnect()
    Log.Info("Network", "connected")
    Event.Brocast("Net_Connected")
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
