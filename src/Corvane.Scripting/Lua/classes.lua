-- Builders of the script-side module tree, class tables and enums, added to the kernel's helper table.
-- Receives that table and the host metamethods shared by every class.
local K, hostgc, hosteq, hosttostring = ...

local type, error, tostring = type, error, tostring
local rawget, rawset, setmetatable, next, pairs = rawget, rawset, setmetatable, next, pairs
local sort = table.sort

-- Every registered class table and its record, for injection.
local records = {}

-- Modules and classes.
function K.module(parent, name)
    local m = rawget(parent, name)
    if m == nil then
        m = {}
        rawset(parent, name, m)
    end
    return m
end

function K.class(module, name, path)
    local rec = {
        path = path, cls = {}, mt = {}, getters = {}, setters = {}, sgetters = {}, ssetters = {},
    }
    rawset(module, name, rec.cls)
    records[rec.cls] = rec
    return rec
end

function K.method(rec, name, f, arity, nres, vararg, toomany)
    rawset(rec.cls, name, K.wrap(f, arity, nres, vararg, toomany))
end

function K.callable(rec)
    rec.callable = true
end

function K.rawmethod(rec, name, f)
    rawset(rec.cls, name, f)
end

function K.property(rec, name, getter, setter, static)
    local getters = static and rec.sgetters or rec.getters
    local setters = static and rec.ssetters or rec.setters
    local self = static and 0 or 1
    if getter then
        getters[name] = K.wrap(getter, self, 1, false)
    end
    if setter then
        setters[name] = K.wrap(setter, self + 1, 0, false)
    end
end

local function copymissing(from, to)
    for k, v in pairs(from) do
        if rawget(to, k) == nil then
            rawset(to, k, v)
        end
    end
end

local function newindexer(path, getters, setters, static)
    return function(o, k, v)
        local s = setters[k]
        if s ~= nil then
            if static then
                return s(v)
            end
            return s(o, v)
        end
        if getters[k] ~= nil then
            error("property is read-only: " .. path .. "." .. tostring(k), 2)
        end
        error("field or property does not exist: " .. path .. "." .. tostring(k), 2)
    end
end

-- Called base classes first, so flattening copies already complete tables.
function K.finish(rec, base)
    rec.base = base
    if base then
        copymissing(base.cls, rec.cls)
        copymissing(base.getters, rec.getters)
        copymissing(base.setters, rec.setters)
    end
    local cls, mt, getters = rec.cls, rec.mt, rec.getters
    if next(getters) == nil then
        mt.__index = cls
    else
        mt.__index = function(o, k)
            local m = rawget(cls, k)
            if m ~= nil then
                return m
            end
            local g = getters[k]
            if g ~= nil then
                return g(o)
            end
            return nil
        end
    end
    mt.__newindex = newindexer(rec.path, getters, rec.setters)
    -- Scripts see the class table: the metatable, whose __gc frees the host's slot, stays out of reach.
    mt.__metatable = cls
    mt.__gc = hostgc
    mt.__eq = hosteq
    mt.__tostring = hosttostring
    -- The wrapper itself, so an error names the script line that made the call.
    if rec.callable then
        mt.__call = rawget(cls, "Invoke")
    end
    local sgetters = rec.sgetters
    setmetatable(cls, {
        __index = function(_, k)
            local g = sgetters[k]
            if g ~= nil then
                return g()
            end
            return nil
        end,
        __newindex = newindexer(rec.path, sgetters, rec.ssetters, true),
    })
    return mt
end

-- Injection: a script function stands in for a bound host function of a class, and of the classes below it
-- that share it (also ones registered later, which copy it from their base), until restored. A class below
-- with a replacement of its own keeps it. Entries keep the host's original, whatever was replaced since.
local injected = {}

local function below(rec, top)
    while rec ~= nil do
        if rec == top then
            return true
        end
        rec = rec.base
    end
    return false
end

local function swap(rec, name, from, to)
    for c, r in pairs(records) do
        if rawget(c, name) == from and below(r, rec) then
            rawset(c, name, to)
        end
    end
end

-- The replacement entry of the nearest class above whose field ("original" or "current") holds value.
local function above(rec, name, field, value)
    local r = rec.base
    while r ~= nil do
        local entry = injected[r.path .. "." .. name]
        if entry ~= nil and entry[field] == value then
            return entry
        end
        r = r.base
    end
    return nil
end

-- Returns the original, or nil and why not.
function K.inject(cls, name, f)
    local rec = records[cls]
    if rec == nil or type(name) ~= "string" then
        return nil, "not a host class"
    end
    local key = rec.path .. "." .. name
    local entry = injected[key]
    if entry == nil then
        local current = rawget(cls, name)
        if type(current) ~= "function" then
            return nil, key .. " is not a function"
        end
        -- Showing a class above's replacement: the host's function is that entry's original.
        local shown = above(rec, name, "current", current)
        entry = { cls = cls, name = name, original = shown and shown.original or current, current = current }
        injected[key] = entry
    end
    swap(rec, name, entry.current, f)
    entry.current = f
    return entry.original
end

function K.restore(cls, name)
    local rec = records[cls]
    local key = rec and type(name) == "string" and rec.path .. "." .. name
    local entry = key and injected[key]
    if not entry then
        return false
    end
    injected[key] = nil
    -- Back to what the class shows without its own: a class above's replacement, or the host's function.
    local patched = above(rec, name, "original", entry.original)
    swap(rec, name, entry.current, patched and patched.current or entry.original)
    return true
end

-- The replaced functions' paths, sorted.
function K.injected()
    local list = {}
    for key in pairs(injected) do
        list[#list + 1] = key
    end
    sort(list)
    return list
end

-- Restores every replaced function; returns how many.
function K.restoreall()
    -- Restoring removes the entry: collect them first.
    local entries = {}
    for _, entry in pairs(injected) do
        entries[#entries + 1] = entry
    end
    for i = 1, #entries do
        K.restore(entries[i].cls, entries[i].name)
    end
    return #entries
end

-- Lazily registered classes: the first index of one of a group's names in the module registers the whole
-- group (the host's pass fills the module), then the module is read again.
local lazynames = setmetatable({}, { __mode = "k" })

function K.lazy(module, names, group, register)
    local pending = lazynames[module]
    if pending == nil then
        pending = {}
        lazynames[module] = pending
        local fire = K.wrap(register, 1, 0, false)
        setmetatable(module, {
            __index = function(t, k)
                local g = pending[k]
                if g == nil then
                    return nil
                end
                for name, other in pairs(pending) do
                    if other == g then
                        pending[name] = nil
                    end
                end
                fire(g)
                return rawget(t, k)
            end,
        })
    end
    for i = 1, #names do
        pending[names[i]] = group
    end
end

-- Enums are plain numbers; a value without a name still passes back to the host.
function K.enum(module, name, path, members)
    local e = {}
    for k, v in pairs(members) do
        e[k] = v
    end
    local function isinteger(v)
        return type(v) == "number" and v % 1 == 0
    end
    e.CheckType = isinteger
    e.IntToEnum = function(v)
        if not isinteger(v) then
            error("invalid arguments to method: " .. path .. ".IntToEnum", 2)
        end
        return v
    end
    e.Push = function(v)
        if type(v) == "string" and isinteger(members[v]) then
            return members[v]
        end
        if not isinteger(v) then
            error("invalid arguments to method: " .. path .. ".Push", 2)
        end
        return v
    end
    rawset(module, name, e)
end
