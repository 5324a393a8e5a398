-- NoticeExPanel.lua: a pop-up (its short name ends in "Ex"): it lies over the current window, which
-- stays current, and its button only hides it again.

local Log = require "Log"

NoticeExPanel = {}

local this = NoticeExPanel

function NoticeExPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "Box/CloseBtn", NoticeExPanel.OnCloseClick)
end

function NoticeExPanel.Start()
    Log.Info("NoticeExPanel", "Start")
end

function NoticeExPanel.OnCloseClick()
    UI.Close("NoticeEx")
end

function NoticeExPanel.OnDestroy()
    this.transform = nil
end

return NoticeExPanel
