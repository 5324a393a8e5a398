--- Waits
--- Coroutines that wait for time, frames, fixed steps, the end of a frame or a host operation. The host
--- resumes them each frame, fixed step and end of frame; the waits are called from inside a coroutine
--- started with `coroutine.start`, and a script error there is reported after the other waiters ran.

-- Receives the host's pending-operation wait; returns the host's step functions.
local waitpending = ...

local create, resume, running, yield, status = coroutine.create, coroutine.resume, coroutine.running, coroutine.yield, coroutine.status
local traceback, tostring, error = debug.traceback, tostring, error

local queues = { frame = {}, fixed = {}, endframe = {} }
local timers = {}
local stopped = setmetatable({}, { __mode = "k" })

local function current(helper)
    local co = running()
    if co == nil then
        error("coroutine." .. helper .. " called outside a coroutine", 3)
    end
    return co
end

-- Resumes a waiting coroutine; its error comes back as text so the other waiters still run.
local function wake(co, ...)
    if stopped[co] or status(co) ~= "suspended" then
        return nil
    end
    local ok, err = resume(co, ...)
    if ok then
        return nil
    end
    stopped[co] = true
    return traceback(co, tostring(err))
end

local function runqueue(name)
    local q = queues[name]
    if #q == 0 then
        return nil
    end
    queues[name] = {}
    local first
    for i = 1, #q do
        local err = wake(q[i])
        first = first or err
    end
    return first
end

local function runtimers(deltaTime)
    if #timers == 0 then
        return nil
    end
    local due, keep = {}, {}
    for i = 1, #timers do
        local t = timers[i]
        if not stopped[t.co] then
            t.remaining = t.remaining - deltaTime
            if t.remaining <= 0 then
                due[#due + 1] = t.co
            else
                keep[#keep + 1] = t
            end
        end
    end
    timers = keep
    local first
    for i = 1, #due do
        local err = wake(due[i])
        first = first or err
    end
    return first
end

--- Starts `f` as a coroutine with the given arguments; it runs at once up to its first wait.
--- @param f function
--- @param ... any
--- @return thread the coroutine, for `coroutine.stop`
function coroutine.start(f, ...)
    local co = create(f)
    local err = wake(co, ...)
    if err then
        error(err, 2)
    end
    return co
end

--- Waits at least the given seconds of game time (scaled, like `Time.deltaTime`).
--- @param seconds number
function coroutine.wait(seconds)
    local co = current("wait")
    timers[#timers + 1] = { co = co, remaining = seconds }
    return yield()
end

--- Waits the given number of frames (1 when left out).
--- @param frames number
function coroutine.step(frames)
    local co = current("step")
    for _ = 1, frames or 1 do
        local q = queues.frame
        q[#q + 1] = co
        yield()
    end
end

--- Waits for the next fixed step.
function coroutine.waitforfixedupdate()
    local q = queues.fixed
    q[#q + 1] = current("waitforfixedupdate")
    return yield()
end

--- Waits until the current frame has been drawn.
function coroutine.waitforendofframe()
    local q = queues.endframe
    q[#q + 1] = current("waitforendofframe")
    return yield()
end

--- Waits until a host pending operation (a web request, an asynchronous load) reports done.
--- @param operation any a host object with a done state
function coroutine.www(operation)
    waitpending(operation, current("www"))
    return yield()
end

--- Stops a coroutine started with `coroutine.start`: it is never resumed again. Does nothing for nil.
--- @param co thread
function coroutine.stop(co)
    if co ~= nil then
        stopped[co] = true
    end
end

local steps = {}

function steps.frame(deltaTime)
    local err = runtimers(deltaTime)
    err = runqueue("frame") or err
    if err then
        error(err, 0)
    end
end

function steps.fixed()
    local err = runqueue("fixed")
    if err then
        error(err, 0)
    end
end

function steps.endframe()
    local err = runqueue("endframe")
    if err then
        error(err, 0)
    end
end

function steps.wake(co)
    local err = wake(co)
    if err then
        error(err, 0)
    end
end

return steps
