-- MapPanel.lua: the map window. It builds the village map (assets/map/village.tmj, drawn and written
-- by tools/draw_map.py) under fog of war and walks the hero round the path; the fog clears around him
-- as he goes, and every cleared hole softens and widens over the fade.

local Log = require "Log"

MapPanel = {}

local this = MapPanel

local COLUMNS, ROWS = 16, 28
local HERO = 8            -- the hero's tile number in the map's tile set
local UNITS = 0           -- the map's top layer, where the hero stands
local SIGHT = 2.5         -- how many cells round the hero the fog clears
local STEP_SECONDS = 0.3  -- how long the hero takes per cell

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
    this.at = 1
    this.elapsed = 0
    MapPanel.Show(this.route[this.at])
end

-- Moves the hero to the cell and clears the fog within his sight.
function MapPanel.Show(cell)
    local column, row = cell[1], cell[2]
    if this.hero ~= nil then
        this.tiles:SetLayerTile(UNITS, this.hero[1], this.hero[2], 0)
    end
    this.tiles:SetLayerTile(UNITS, column, row, HERO)
    this.hero = cell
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

function MapPanel.Tick()
    this.elapsed = this.elapsed + Time.deltaTime
    if this.elapsed < STEP_SECONDS then
        return
    end
    this.elapsed = this.elapsed - STEP_SECONDS
    this.at = this.at % #this.route + 1
    MapPanel.Show(this.route[this.at])
end

function MapPanel.OnEnable()
    if this.map == nil then
        return
    end
    this.map:SetActive(true)
    this.camera:SetActive(true)
    UpdateBeat:Add(MapPanel.Tick)
end

function MapPanel.OnDisable()
    UpdateBeat:Remove(MapPanel.Tick)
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
    this.map, this.camera, this.tiles, this.hero, this.transform = nil, nil, nil, nil, nil
end

return MapPanel
