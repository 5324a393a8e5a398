-- GuideExPanel.lua: the first-login tutorial. The first time the lobby shows on this device, a guide
-- mask (the host's GuiderImage) dims the whole screen except a hole over the lobby's bag button: only
-- what lies in the hole can be touched. Opening the bag ends the tutorial for good; the data file
-- "tutorial" remembers it across starts.
--
-- The guide is a pop-up (its name ends in "Ex"), so the lobby stays the current window under it. The
-- hole is the template's "Mask" child; moving or resizing that child moves the hole with it.

local Log = require "Log"

GuideExPanel = {}

local this = GuideExPanel

local DataFile = "tutorial"
local DoneKey = "bagGuideDone"

local function isDone()
    return AppDataUtil.GetInt(DataFile, DoneKey, 0) == 1
end

local function currentWindowName()
    local panels = UI.Panels()
    local current = panels and panels.Current
    return current and current.GameObject.Name
end

-- Ends the tutorial: remembered at once, so a restart does not show it again. The guide is hidden if it
-- is already there; one still loading hides itself when it starts.
function GuideExPanel.Finish()
    if not isDone() then
        AppDataUtil.SetInt(DataFile, DoneKey, 1)
        AppDataUtil.SaveData(DataFile)
        Log.Info("GuideExPanel", "tutorial done")
    end
    this.open = false
    if this.transform ~= nil then
        UI.Close("GuideEx")
    end
end

-- The panel manager says so whenever the current window changes (from `old` to `window`).
local function onPanelChanged(old, window)
    local name = window and window.GameObject.Name
    if name == "LobbyPanel" and not this.open and not isDone() then
        this.open = true
        UI.Open("GuideEx")
    elseif name ~= "LobbyPanel" and this.open then
        GuideExPanel.Finish()
    end
end

Event.AddListener("Panel_Changed", onPanelChanged)

function GuideExPanel.Awake(transform)
    this.transform = transform
end

function GuideExPanel.Start()
    -- The guide loads while the game goes on: if the bag opened meanwhile, the tutorial is already done.
    if isDone() or currentWindowName() ~= "LobbyPanel" then
        GuideExPanel.Finish()
        return
    end
    Log.Info("GuideExPanel", "showing the bag guide")
end

function GuideExPanel.OnDestroy()
    this.transform = nil
end

return GuideExPanel
