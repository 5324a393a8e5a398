--- Beats and Time
--- Events the host dispatches on every frame step, and the frame's time values. `UpdateBeat`,
--- `LateUpdateBeat` and `FixedUpdateBeat` are beats: `Beat:Add(f)` below is called as `UpdateBeat:Add(f)`.
--- A handler is a function, or a function and the object it is called with; each runs once per dispatch,
--- in the order it was added.
--- A script error in a handler ends that dispatch; the host reports it and the next frame runs normally.

-- Returns the host's step functions.
local setmetatable = setmetatable

local Beat = {}
Beat.__index = Beat

local function newbeat(name)
    return setmetatable({ name = name, handlers = {}, count = 0, dirty = false }, Beat)
end

--- Adds a handler to a beat (`UpdateBeat:Add(f)`, `UpdateBeat:Add(self.Tick, self)`). A handler added
--- while the beat dispatches first runs on the next dispatch.
--- @param func function
--- @param obj any
--- @return table the handler entry
function Beat:Add(func, obj)
    local n = self.count + 1
    local handler = { func = func, obj = obj, live = true }
    self.handlers[n] = handler
    self.count = n
    return handler
end

--- Removes the handler added with the same function and object. A handler removed while the beat
--- dispatches is skipped from then on.
--- @param func function
--- @param obj any
--- @return boolean whether one was removed
function Beat:Remove(func, obj)
    local handlers = self.handlers
    for i = 1, self.count do
        local h = handlers[i]
        if h.live and h.func == func and h.obj == obj then
            h.live = false
            self.dirty = true
            return true
        end
    end
    return false
end

--- Removes every handler of a beat.
function Beat:Clear()
    self.handlers, self.count, self.dirty = {}, 0, false
end

local function compact(self)
    local handlers, n = self.handlers, 0
    for i = 1, self.count do
        local h = handlers[i]
        if h.live then
            n = n + 1
            handlers[n] = h
        end
    end
    for i = n + 1, self.count do
        handlers[i] = nil
    end
    self.count, self.dirty = n, false
end

--- Runs every handler of a beat now (the host does this once per step).
function Beat:Dispatch()
    if self.dirty then
        compact(self)
    end
    local handlers = self.handlers
    for i = 1, self.count do
        local h = handlers[i]
        if h.live then
            if h.obj ~= nil then
                h.func(h.obj)
            else
                h.func()
            end
        end
    end
    if self.dirty then
        compact(self)
    end
end

--- Time values of the current frame, refreshed by the host before `UpdateBeat` dispatches.
--- @field deltaTime number seconds since the last frame, scaled by `timeScale`
--- @field unscaledDeltaTime number seconds since the last frame
--- @field fixedDeltaTime number seconds of a fixed step, refreshed before `FixedUpdateBeat` dispatches
--- @field time number scaled seconds since the scripts started
--- @field unscaledTime number seconds since the scripts started
--- @field frameCount number frames since the scripts started
--- @field timeScale number how fast scaled time runs against real time
Time = {
    deltaTime = 0, unscaledDeltaTime = 0, fixedDeltaTime = 0.02,
    time = 0, unscaledTime = 0, frameCount = 0, timeScale = 1,
}

--- Dispatched once per frame, after `Time` is refreshed.
UpdateBeat = newbeat("Update")
--- Dispatched once per frame, after every update.
LateUpdateBeat = newbeat("LateUpdate")
--- Dispatched once per fixed step (zero or more times a frame).
FixedUpdateBeat = newbeat("FixedUpdate")

local Time = Time
local steps = {}

function steps.update(deltaTime, unscaledDeltaTime)
    Time.deltaTime = deltaTime
    Time.unscaledDeltaTime = unscaledDeltaTime
    Time.time = Time.time + deltaTime
    Time.unscaledTime = Time.unscaledTime + unscaledDeltaTime
    Time.frameCount = Time.frameCount + 1
    if unscaledDeltaTime > 0 then
        Time.timeScale = deltaTime / unscaledDeltaTime
    end
    local beat = UpdateBeat
    if beat then
        beat:Dispatch()
    end
end

function steps.lateupdate()
    local beat = LateUpdateBeat
    if beat then
        beat:Dispatch()
    end
end

function steps.fixedupdate(fixedDeltaTime)
    Time.fixedDeltaTime = fixedDeltaTime
    local beat = FixedUpdateBeat
    if beat then
        beat:Dispatch()
    end
end

return steps
