-- QuitExPanel.lua: the prompt the Escape (back) key opens: "是" quits through the channel SDK's exit
-- (which ends the game), "否" hides the prompt and the game goes on, and so does the back key pressed
-- again while the prompt shows.

local Log = require "Log"

QuitExPanel = {}

local this = QuitExPanel

-- The host calls the global OnEscape (Main.lua) when the key is released; the prompt answers it.
function QuitExPanel.Ask()
    if this.transform ~= nil and this.transform.GameObject.ActiveSelf then
        QuitExPanel.OnNoClick()
        return
    end
    UI.Open("QuitEx")
end

function QuitExPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "Box/YesBtn", QuitExPanel.OnYesClick)
    UI.OnClick(this, "Box/NoBtn", QuitExPanel.OnNoClick)
end

function QuitExPanel.OnYesClick()
    Log.Info("QuitExPanel", "quitting")
    MySDK.DoExit()
end

function QuitExPanel.OnNoClick()
    UI.Close("QuitEx")
end

function QuitExPanel.OnDestroy()
    this.transform = nil
end

return QuitExPanel
