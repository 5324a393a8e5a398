-- Config.lua: reads the JSON files of configs/. The host keeps them current in the data folder's
-- "Configs/" (the configuration package replaces them when the server has a newer one).
--
--   local game = Config.Load("game")   --> the table of Configs/game.json, or nil

local Log = require "Log"
local json = require "cjson.safe"

Config = {}

local cache = {}

local function folder()
    local appConst = Corvane and Corvane.AppConst
    return appConst and appConst.AppDataPath and (appConst.AppDataPath .. "Configs/") or nil
end

function Config.Load(name)
    if cache[name] ~= nil then
        return cache[name]
    end
    local dir = folder()
    if dir == nil then
        Log.Error("Config", "the data folder is not known yet")
        return nil
    end
    local file = io.open(dir .. name .. ".json", "rb")
    if file == nil then
        Log.Error("Config", "missing " .. dir .. name .. ".json")
        return nil
    end
    local text = file:read("*a")
    file:close()
    local value, err = json.decode(text)
    if value == nil then
        Log.Error("Config", name .. ".json is not JSON: " .. tostring(err))
        return nil
    end
    cache[name] = value
    return value
end

-- Forgets what was read, e.g. after the host restarted with a newer configuration package.
function Config.Clear()
    cache = {}
end

return Config
