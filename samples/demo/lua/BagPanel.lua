-- BagPanel.lua: the bag window. It lists 10 000 items in a recycling list: only the rows in view exist,
-- and rows scrolled out are reused for the items scrolled in. The list asks the module BagList how many
-- rows there are and how tall each is; every row is a BagItemCell that shows one item. The icons are
-- cells of one sprite sheet (assets/bag/items.png, drawn by tools/draw_items.py); the close button goes
-- back to the window the bag covered.

local Log = require "Log"

BagPanel = {}

local this = BagPanel

local ItemCount = 10000
local RowHeight = 112
local Kinds = {
    { icon = "Sword", name = "剑" },
    { icon = "Shield", name = "盾" },
    { icon = "Potion", name = "药水" },
    { icon = "Gem", name = "宝石" },
}

-- Item `index` (from 1): its kind cycles through the four icons.
function BagPanel.Item(index)
    return Kinds[(index - 1) % #Kinds + 1]
end

-- The list's module: the host makes one instance per list with New and writes `dataCount` into it.
BagList = {}
BagList.__index = BagList

function BagList.New()
    return setmetatable({}, BagList)
end

function BagList:GetNumberOfCells()
    return self.dataCount or 0
end

function BagList:GetCellViewSize(index, direction)
    return RowHeight
end

-- A row's module: the host makes one instance per row object, sets `transform`, and calls FlushCellView
-- each time the row is placed for an item.
BagItemCell = {}
BagItemCell.__index = BagItemCell

function BagItemCell.New()
    return setmetatable({}, BagItemCell)
end

function BagItemCell:Awake()
    self.name = self.transform:Find("Name").GameObject:GetComponent("Text")
    self.icons = {}
    for _, kind in ipairs(Kinds) do
        self.icons[kind.icon] = self.transform:Find("Icons/" .. kind.icon).GameObject
    end
end

function BagItemCell:FlushCellView(index)
    local item = BagPanel.Item(index)
    for icon, go in pairs(self.icons) do
        go:SetActive(icon == item.icon)
    end
    self.name.Value = item.name .. " #" .. index
end

function BagPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "CloseBtn", BagPanel.OnCloseClick)
    UI.OnClick(this, "TopBtn", BagPanel.OnTopClick)
    UI.OnClick(this, "EndBtn", BagPanel.OnEndClick)
end

function BagPanel.Start()
    local items = this.transform:Find("Items")
    this.list = items.GameObject:GetComponent("ScrollController")
    this.list:StartScrollView(this.transform:Find("Items/ItemCell").GameObject, ItemCount)
    Log.Info("BagPanel", "Start, " .. ItemCount .. " items")
end

-- The list jumps straight to a row: only the rows in view are ever made, wherever it lands.
function BagPanel.OnTopClick()
    this.list:JumpTo(1)
end

function BagPanel.OnEndClick()
    this.list:JumpTo(ItemCount)
end

function BagPanel.OnCloseClick()
    UI.Close()
end

function BagPanel.OnDestroy()
    this.transform = nil
    this.list = nil
end

return BagPanel
