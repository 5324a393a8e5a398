-- Builders of the script-side module tree, class tables and enums, added to the kernel's helper table.
-- Receives that table and the host metamethods shared by every class.
local K, hostgc, hosteq, hosttostring = ...

local type, error, tostring = type, error, tostring
local rawget, rawset, setmetatable, next, pairs = rawget, rawset, setmetatable, next, pairs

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
    return rec
end

function K.method(rec, name, f, arity, nres, vararg, toomany)
    rawset(rec.cls, name, K.wrap(f, arity, nres, vararg, toomany))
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
