-- Event.lua: a tiny publish/subscribe hub between modules, and the host's way to tell the scripts
-- things (the panel manager broadcasts "Panel_Changed" through Event.Brocast).
--
--   Event.AddListener("Panel_Changed", function(name) ... end)
--   Event.Brocast("Panel_Changed", "BagPanel")

local Log = require "Log"

Event = {}

-- event name -> list of handlers, called in the order they were added
local listeners = {}

function Event.AddListener(name, handler)
    if type(handler) ~= "function" then
        Log.Error("Event", "AddListener(" .. tostring(name) .. "): the handler is not a function")
        return
    end
    local list = listeners[name]
    if list == nil then
        list = {}
        listeners[name] = list
    end
    list[#list + 1] = handler
end

function Event.RemoveListener(name, handler)
    local list = listeners[name]
    if list == nil then
        return
    end
    for i = #list, 1, -1 do
        if list[i] == handler then
            table.remove(list, i)
        end
    end
end

-- Calls every handler of the event with the remaining arguments. A copy of the list is walked, so a
-- handler may add or remove listeners while it runs.
function Event.Brocast(name, ...)
    local list = listeners[name]
    if list == nil then
        return
    end
    local snapshot = { unpack(list) }
    for i = 1, #snapshot do
        snapshot[i](...)
    end
end

return Event
