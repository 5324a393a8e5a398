-- UI.lua: what every panel script does with the UI: open and close panels through the host's panel
-- manager, hook a button's click (with the click sound) and show a text on one of its controls.
--
--   UI.Open("Bag")                                   --> BagPanel from the bundle "bag"
--   UI.OnClick(BagPanel, "CloseBtn", BagPanel.OnCloseClick)
--   UI.SetText(LobbyPanel, "Chat/Text", "hello")
--
-- A panel table passed here keeps the transform its Awake received in the field `transform`.

local Log = require "Log"

UI = {}

-- The host's panel manager ("Corvane.PanelManager"), or nil before the host made it.
function UI.Panels()
    return Corvane.LuaHelper.GetPanelManager()
end

-- Shows the panel of that short name, loading it on first use, then calls onShown() if given. Names
-- ending in "Ex" are pop-ups: they lie over the windows and leave the current window as it is.
function UI.Open(name, onShown)
    local panels = UI.Panels()
    if panels == nil then
        Log.Error("UI", "no panel manager to open " .. name)
        return
    end
    -- A pop-up shown again keeps its place among the others: raise it over the ones opened since.
    local isPopup = string.sub(name, -2) == "Ex"
    panels:CreatePanel(name, function()
        if isPopup then
            local shown = panels.Pops and panels.Pops:Find(name .. "Panel")
            if shown ~= nil then
                shown:SetAsLastSibling()
            end
        end
        if onShown ~= nil then
            onShown()
        end
    end)
end

-- Closes the current window and goes back to the one it covered; with a name, hides that pop-up.
function UI.Close(name)
    local panels = UI.Panels()
    if panels == nil then
        return
    end
    if name == nil then
        panels:ClosePanel()
    else
        panels:ClosePanel(name)
    end
end

-- A sound of the primary bundle "sounds" (loaded for the whole run), read once by name.
local sounds = {}

function UI.Sound(name)
    local clip = sounds[name]
    if clip == nil then
        local resources = Corvane.LuaHelper.GetResManager()
        clip = resources and resources:LoadAudioClipSyncFromBundle("sounds", name)
        sounds[name] = clip
    end
    return clip
end

-- The buttons' click sound.
function UI.ClickSound()
    return UI.Sound("click")
end

-- Controls are reached through the engine's Transform and GameObject classes. Where the host's script
-- binding does not expose them, the panel is still shown and its scripts run; its controls just stay
-- without handlers, which is said once per panel.
local function control(panel, path)
    local transform = panel.transform
    local ok, find = pcall(function() return transform.Find end)
    if not ok or find == nil then
        if not panel.controlsUnreachable then
            panel.controlsUnreachable = true
            Log.Info("UI", "the engine's Transform is not reachable from scripts yet; the controls of this panel stay unwired")
        end
        return nil
    end
    local found = transform:Find(path)
    if found == nil then
        Log.Error("UI", "no control " .. path)
    end
    return found
end

-- Calls handler(go) when the button at `path` under the panel is clicked, after the click sound.
function UI.OnClick(panel, path, handler)
    local button = control(panel, path)
    if button == nil then
        return
    end
    local behaviour = panel.transform.GameObject:GetComponent("LuaBehaviour")
    behaviour:AddClick(button.GameObject, UI.ClickSound(), handler)
end

-- The component of that type on the control at `path` under the panel, or nil where there is none.
function UI.Component(panel, path, typeName)
    local found = control(panel, path)
    return found and found.GameObject:GetComponent(typeName)
end

-- Calls handler(value) whenever the slider at `path` under the panel moves.
function UI.OnSlide(panel, path, handler)
    local slider = control(panel, path)
    if slider == nil then
        return
    end
    local behaviour = panel.transform.GameObject:GetComponent("LuaBehaviour")
    behaviour:AddSliderValueChanged(slider.GameObject, handler)
end

-- Shows `text` in the Text component of the control at `path`.
function UI.SetText(panel, path, text)
    local label = control(panel, path)
    if label == nil then
        return
    end
    label.GameObject:GetComponent("Text").Value = text
end

return UI
