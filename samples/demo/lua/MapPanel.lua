-- MapPanel.lua: the map window. It builds the village map (assets/map/village.tmj, drawn and written
-- by tools/draw_map.py) under fog of war and walks the skeletal hero (Hero.lua) round the path, one cell
-- at a time; he swings at every corner, falls gray at the end of each lap and stands up for the next. The
-- fog clears around each cell he reaches, and every cleared hole softens and widens over the fade.

local Log = require "Log"
require "Hero"

MapPanel = {}

local this = MapPanel

local COLUMNS, ROWS = 16, 28
local CELL = 0.32         -- world units per cell: 32-pixel tiles at 100 pixels a unit
local HERO_SCALE = 0.22   -- the skeleton stands about two units tall; this makes him a cell and a half
local FEET = 0.2          -- how far up his cell, in cells, the hero's feet stand
local SIGHT = 2.5         -- how many cells round the hero the fog clears
local STEP_SECONDS = 0.3  -- how long the hero takes per cell
local REST_SECONDS = 1.2  -- how long he lies defeated at the end of a lap

-- The hero's round on the path draw_map.py lays: along row 4, down column 14, back along row 25 and
-- up column 3 (columns and rows from 1, as the map controller counts them).
function MapPanel.Route()
    local cells = {}
    local function add(column, row)
        cells[#cells + 1] = { column, row }
    end
    for c = 3, 14 do add(c, 4) end
    for r = 5, 25 do add(14, r) end
    for c = 13, 3, -1 do add(c, 25) end
    for r = 24, 5, -1 do add(3, r) end
    return cells
end

function MapPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "CloseBtn", MapPanel.OnCloseClick)
    -- The panel's own bundle is loaded while Awake runs, so the map is read from it without a reference.
    local resources = Corvane.LuaHelper.GetResManager()
    local template = resources and resources:LoadGameObjectSyncFromBundle("map", "village")
    if template == nil then
        Log.Error("MapPanel", "the bundle map has no template village")
        return
    end
    this.map = Engine.GameObject.Instantiate(template)
    -- The window's own camera looks at the map from in front; the UI camera sits in the map's plane.
    this.camera = Engine.GameObject.Instantiate(resources:LoadGameObjectSyncFromBundle("map", "MapCamera"))
    this.tiles = this.map:GetComponent("TileMapController")
    -- 32-pixel cells; the map's top-left corner sits just under the title bar, centred across.
    this.tiles:SetTileMap(-COLUMNS * 0.16, 4.0, 32, 32, COLUMNS, ROWS)
    this.tiles:GenFog(0, Engine.Color.New(0.05, 0.06, 0.09, 1))
    this.route = MapPanel.Route()
    -- The hero lives in the map's space, so the window's camera sees him; his sorting order puts him over
    -- the tile layers and under the fog, which is cleared around him.
    this.hero = Hero.Spawn(this.map.Transform)
    if this.hero == nil then
        return
    end
    LuaTools.SetLocalScale(this.hero.Transform, HERO_SCALE, HERO_SCALE, 1)
    this.marker = Engine.GameObject.New("HeroTarget")
    this.marker.Transform:SetParent(this.map.Transform, false)
    this.at = 1
    MapPanel.Place(this.hero.Transform, this.route[this.at])
    MapPanel.Show(this.route[this.at])
    MapPanel.WalkOn()
end

-- Puts the transform, a child of the map, where the hero stands in the cell.
function MapPanel.Place(transform, cell)
    LuaTools.SetLocalPosition(transform, (cell[1] - 0.5) * CELL, -(cell[2] - FEET) * CELL, 0)
end

-- Whether the route turns at its cell number at.
function MapPanel.IsCorner(at)
    local route = this.route
    local before = route[(at - 2) % #route + 1]
    local after = route[at % #route + 1]
    return before[1] ~= after[1] and before[2] ~= after[2]
end

-- Clears the fog within the hero's sight of the cell.
function MapPanel.Show(cell)
    local column, row = cell[1], cell[2]
    this.cell = cell
    local indices, fogs = {}, {}
    local reach = math.ceil(SIGHT)
    for dr = -reach, reach do
        for dc = -reach, reach do
            local c, r = column + dc, row + dr
            if c >= 1 and c <= COLUMNS and r >= 1 and r <= ROWS and dc * dc + dr * dr <= SIGHT * SIGHT then
                indices[#indices + 1] = (r - 1) * COLUMNS + c
                fogs[#fogs + 1] = 0
            end
        end
    end
    this.tiles:SetFog(indices, fogs)
end

-- Walks the hero to the next cell of the route.
function MapPanel.WalkOn()
    if this.hero == nil then
        return
    end
    local at = this.at % #this.route + 1
    MapPanel.Place(this.marker.Transform, this.route[at])
    Hero.WalkTo(this.marker.Transform, STEP_SECONDS, function()
        MapPanel.Arrive(at)
    end)
end

function MapPanel.Arrive(at)
    if this.hero == nil then
        return
    end
    -- The walk's tween runs on while the window is closed; he waits at the cell until it opens again.
    if not this.open then
        this.waiting = at
        return
    end
    this.at = at
    MapPanel.Show(this.route[at])
    if at == 1 then
        Hero.Attack(MapPanel.Fall)
    elseif MapPanel.IsCorner(at) then
        Hero.Attack(MapPanel.WalkOn)
    else
        MapPanel.WalkOn()
    end
end

-- The end of a lap: he lies gray a while (counted by Tick), then stands up and walks the next one.
function MapPanel.Fall()
    Hero.Defeat()
    this.resting = REST_SECONDS
end

function MapPanel.Tick()
    if this.resting == nil then
        return
    end
    this.resting = this.resting - Time.deltaTime
    if this.resting > 0 then
        return
    end
    this.resting = nil
    Hero.Revive()
    MapPanel.WalkOn()
end

function MapPanel.OnEnable()
    if this.map == nil then
        return
    end
    this.map:SetActive(true)
    this.camera:SetActive(true)
    this.open = true
    UpdateBeat:Add(MapPanel.Tick)
    if this.waiting ~= nil then
        local at = this.waiting
        this.waiting = nil
        MapPanel.Arrive(at)
    end
end

function MapPanel.OnDisable()
    UpdateBeat:Remove(MapPanel.Tick)
    this.open = false
    if this.map ~= nil then
        this.map:SetActive(false)
        this.camera:SetActive(false)
    end
end

function MapPanel.Start()
    Log.Info("MapPanel", "Start")
end

function MapPanel.OnCloseClick()
    UI.Close()
end

function MapPanel.OnDestroy()
    UpdateBeat:Remove(MapPanel.Tick)
    if this.map ~= nil then
        Engine.EngineObject.Destroy(this.map)
        Engine.EngineObject.Destroy(this.camera)
    end
    this.map, this.camera, this.tiles, this.transform = nil, nil, nil, nil
    this.hero, this.marker, this.cell, this.resting, this.waiting = nil, nil, nil, nil, nil
end

return MapPanel
