-- The binding layer's own helpers. Runs first in every state with the error marker and the table where a
-- failing host entry leaves its message; returns the helper table the host calls in pcall (classes.lua
-- adds the module and class builders to it).
local marker, failure = ...

local type, error, tostring, pcall = type, error, tostring, pcall
local rawget = rawget
local loadstring, open = loadstring, io.open
local find, sub, gsub, format = string.find, string.sub, string.gsub, string.format
local traceback, getinfo, getlocal = debug.traceback, debug.getinfo, debug.getlocal
-- Generated wrappers are compiled under the kernel's own chunk name: they are the binding's own code.
local source = getinfo(1, "S").source

local K = {}

-- Message handler of every host call into Lua: the message, then the script stack.
function K.traceback(msg)
    if type(msg) ~= "string" then
        local ok, text = pcall(tostring, msg)
        msg = ok and text or "(error object is not a string)"
    end
    return traceback(msg, 2)
end

-- Dotted script-call names: every part but the last may go through metamethods, the last is raw.
function K.lookup(name)
    local t, start = _G, 1
    while true do
        local dot = find(name, ".", start, true)
        if not dot then
            break
        end
        t = t[sub(name, start, dot - 1)]
        if type(t) ~= "table" then
            return nil
        end
        start = dot + 1
    end
    return rawget(t, sub(name, start))
end

function K.getfield(t, k)
    return t[k]
end

function K.setfield(t, k, v)
    t[k] = v
end

function K.tostring(v)
    return tostring(v)
end

-- The script code that called the host: levels counted from the helper asking (level 1), past the host
-- entry and the binding's wrapper, to the first frame that is neither C nor the binding's own.
local function scriptlevel()
    -- +1: this function's own frame.
    local level = 2
    while true do
        local info = getinfo(level + 1, "S")
        if info == nil then
            return nil
        end
        if info.what ~= "C" and info.source ~= source then
            return level
        end
        level = level + 1
    end
end

function K.callerstack(msg)
    local level = scriptlevel()
    if level == nil then
        return msg
    end
    -- Not a tail call: that would take this frame off the stack the level counts.
    local text = traceback(msg, level)
    return text
end

-- The calling script function's named locals (temporaries left out).
function K.callerlocals()
    local level = scriptlevel()
    local t = {}
    if level == nil then
        return t
    end
    local i = 1
    while true do
        local name, value = getlocal(level, i)
        if name == nil then
            break
        end
        if sub(name, 1, 1) ~= "(" then
            t[name] = value
        end
        i = i + 1
    end
    return t
end

-- Module search in the host's script directories: "a.b" is "<dir>/a/b.lua".
local searchpaths = {}

function K.addsearchpath(dir)
    for i = 1, #searchpaths do
        if searchpaths[i] == dir then
            return
        end
    end
    searchpaths[#searchpaths + 1] = dir
end

function K.findfile(name)
    if find(name, "[/\\]") or find(name, "..", 1, true) or sub(name, 1, 1) == "." then
        return nil
    end
    local rel = gsub(name, "%.", "/") .. ".lua"
    for i = 1, #searchpaths do
        local path = searchpaths[i] .. "/" .. rel
        local f = open(path, "rb")
        if f then
            f:close()
            -- Chunks are named by the path below their script folder: the name a developer knows, and
            -- short enough that error locations are never cut.
            return path, "@" .. rel
        end
    end
    return nil
end

local function searcher(name)
    local path, chunkname = K.findfile(name)
    if not path then
        return "\n\tno file '" .. name .. "' in the script directories"
    end
    local f = open(path, "rb")
    if not f then
        error("cannot read '" .. path .. "'", 0)
    end
    local source = f:read("*a")
    f:close()
    local chunk, err = loadstring(source, chunkname)
    if not chunk then
        error(err, 0)
    end
    return chunk
end
table.insert(package.loaders, 2, searcher)

-- Wrappers turn the host's error marker into a script error (the message waits in failure[1], the level
-- in failure[2]: the caller's line, or none for a script error that already names its own); fixed-arity
-- ones are JIT-compiled. One factory per shape, compiled on first use.
local factories = {}

local function names(prefix, n)
    local t = {}
    for i = 1, n do
        t[i] = prefix .. i
    end
    return table.concat(t, ", ")
end

-- A fixed-arity wrapper takes one parameter more than the host reads: a non-nil value there means too
-- many arguments, found in Lua where the compiled trace checks it for free.
local function factory(arity, nres, vararg, checked)
    local key = (vararg and "v" or arity) .. ":" .. nres .. (checked and ":c" or "")
    local make = factories[key]
    if make then
        return make
    end
    local src
    if vararg then
        src = "local M, E, error = ... return function(f) " ..
            "local function check(r1, ...) if r1 == M then error(E[1], E[2]) end return r1, ... end " ..
            "return function(...) return check(f(...)) end end"
    else
        local args = names("a", arity)
        local params = checked and (arity > 0 and args .. ", extra" or "extra") or args
        local guard = checked and "if extra ~= nil then error(toomany, 2) end " or ""
        local call
        if nres == 0 then
            call = format("if f(%s) == M then error(E[1], E[2]) end", args)
        else
            local got = names("r", nres)
            call = format("local %s = f(%s) if r1 == M then error(E[1], E[2]) end return %s", got, args, got)
        end
        src = format("local M, E, error = ... return function(f, toomany) return function(%s) %s%s end end",
            params, guard, call)
    end
    make = assert(loadstring(src, source))(marker, failure, error)
    factories[key] = make
    return make
end

-- toomany: the error text for an extra argument, or nil when the wrapper need not check.
function K.wrap(f, arity, nres, vararg, toomany)
    return factory(arity, nres, vararg, toomany ~= nil)(f, toomany)
end

return K
