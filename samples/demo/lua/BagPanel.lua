-- BagPanel.lua: the bag window. Its items are cells of one sprite sheet (assets/bag/items.png, drawn
-- by tools/draw_items.py); the close button goes back to the window the bag covered.

local Log = require "Log"

BagPanel = {}

local this = BagPanel

function BagPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "CloseBtn", BagPanel.OnCloseClick)
end

function BagPanel.Start()
    Log.Info("BagPanel", "Start")
end

function BagPanel.OnCloseClick()
    UI.Close()
end

function BagPanel.OnDestroy()
    this.transform = nil
end

return BagPanel
