-- Log.lua: one place for the demo's console lines, so every module prints the same way.
--
--   local Log = require "Log"
--   Log.Info("Game", "ready")      --> [Game] ready
--   Log.Error("Config", "broken")  --> [Game] broken, with the script stack in the host's error log

local Log = {}

function Log.Info(tag, message)
    print("[" .. tag .. "] " .. tostring(message))
end

-- Errors go through the host when it is there (Corvane.Util.OutputTrace adds the script stack).
function Log.Error(tag, message)
    local text = "[" .. tag .. "] " .. tostring(message)
    local util = Corvane and Corvane.Util
    if util and util.OutputTrace then
        util.OutputTrace(text)
    else
        print(text)
    end
end

return Log
