-- The script environment's guards. LuaJIT rethrows an error that escapes a finalizer from whatever
-- allocation ran the collector, possibly one the host made, where it cannot be unwound, and exits on an
-- error in a profiler callback: so no script may install such code unguarded, nor reach past these guards
-- through the debug library. Runs once per state after the kernel, with the kernel's table, the host's
-- reporter of those errors and the chunk names of the binding's own Lua code.
local K, report, own = ...

local type, error, rawget, rawset, next, xpcall, pcall = type, error, rawget, rawset, next, xpcall, pcall
local setmetatable = setmetatable
local getinfo, getmt, setmt = debug.getinfo, debug.getmetatable, debug.setmetatable
local getupvalue, setupvalue, upvaluejoin = debug.getupvalue, debug.setupvalue, debug.upvaluejoin
local sethook, gethook = debug.sethook, debug.gethook
local handler = K.traceback

newproxy = nil
debug.getregistry = nil

-- Code LuaJIT runs on its own (finalizers, profiler callbacks) runs in xpcall; an error there goes to
-- the host's reporter and LuaJIT goes on.
local guarded = setmetatable({}, { __mode = "k" })
local function guard(f, where)
    if f == nil or guarded[f] then
        return f
    end
    local function safe(...)
        local ok, err = xpcall(f, handler, ...)
        if not ok then
            report(err, where)
        end
    end
    guarded[safe] = true
    return safe
end

-- Requiring a guarded module again gives it back, not a fresh one without the guards.
local function keep(name, module)
    package.preload[name] = function()
        return module
    end
end

-- Built-in userdata with finalizers of their own (files, ffi library handles) show no metatable.
local function protect(mt)
    if type(mt) == "table" and rawget(mt, "__metatable") == nil then
        rawset(mt, "__metatable", false)
    end
end
protect(getmt(io.stdout))

-- A protected metatable reads as getmetatable shows it.
function debug.getmetatable(o)
    local mt = getmt(o)
    if mt ~= nil then
        local shown = rawget(mt, "__metatable")
        if shown ~= nil then
            return shown
        end
    end
    return mt
end

-- Userdata and cdata are what finalizers run on: only the host and ffi give them metatables.
function debug.setmetatable(o, mt)
    local kind = type(o)
    if kind == "userdata" or kind == "cdata" then
        error("cannot change the metatable of a " .. kind, 2)
    end
    local current = getmt(o)
    if current ~= nil and rawget(current, "__metatable") ~= nil then
        error("cannot change a protected metatable", 2)
    end
    return setmt(o, mt)
end

-- The binding's own functions and C functions keep their upvalues (the originals wrapped here live there).
local function sealed(f)
    if type(f) ~= "function" then
        return false
    end
    local info = getinfo(f, "S")
    return info.what == "C" or own[info.source] == true
end

function debug.getupvalue(f, n)
    if sealed(f) then
        return nil
    end
    return getupvalue(f, n)
end

function debug.setupvalue(f, n, v)
    if sealed(f) then
        return nil
    end
    return setupvalue(f, n, v)
end

function debug.upvaluejoin(f1, n1, f2, n2)
    if sealed(f1) or sealed(f2) then
        error("cannot join upvalues of the host's functions", 2)
    end
    return upvaluejoin(f1, n1, f2, n2)
end

-- Hooks skip events in the binding's own code and in C functions, where a hook could change the values a
-- guard has just checked. The tail call keeps the script's hook at the stack level it expects.
local hooks = setmetatable({}, { __mode = "k" })

local function skipping(hook)
    if type(hook) ~= "function" then
        return hook
    end
    local function wrapped(event, line)
        local info = getinfo(2, "S")
        if info ~= nil and (info.what == "C" or own[info.source]) then
            return
        end
        return hook(event, line)
    end
    hooks[wrapped] = hook
    return wrapped
end

function debug.sethook(...)
    if type((...)) == "thread" then
        local thread, hook, mask, count = ...
        return sethook(thread, skipping(hook), mask, count)
    end
    local hook, mask, count = ...
    return sethook(skipping(hook), mask, count)
end

function debug.gethook(...)
    local hook, mask, count = gethook(...)
    return hooks[hook] or hook, mask, count
end

local hasffi, ffi = pcall(require, "ffi")
if hasffi then
    protect(getmt(ffi.C))
    local ffigc, metatype = ffi.gc, ffi.metatype

    function ffi.gc(cdata, fin)
        return ffigc(cdata, guard(fin, "__gc metamethod"))
    end

    -- LuaJIT reads a type's metatable whenever it makes an object of it: the type gets a copy with a
    -- guarded __gc, out of reach of later changes to the script's table (which ffi forbids anyway).
    function ffi.metatype(ct, mt)
        if type(mt) == "table" then
            local copy = {}
            for k, v in next, mt do
                copy[k] = v
            end
            copy.__gc = guard(copy.__gc, "__gc metamethod")
            mt = copy
        end
        return metatype(ct, mt)
    end

    keep("ffi", ffi)
end

local hasprofile, profile = pcall(require, "jit.profile")
if hasprofile then
    local start = profile.start

    function profile.start(mode, callback)
        return start(mode, guard(callback, "profiler callback"))
    end

    keep("jit.profile", profile)
end
