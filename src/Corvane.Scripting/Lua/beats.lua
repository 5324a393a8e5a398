-- Per-step beat events and the Time values the host refreshes each frame.
-- Returns the host's step functions.
local setmetatable = setmetatable

local Event = {}
Event.__index = Event

local function newevent(name)
    return setmetatable({ name = name, handlers = {}, count = 0, dirty = false }, Event)
end

-- A handler added while the event dispatches first runs on the next dispatch.
function Event:Add(func, obj)
    local n = self.count + 1
    local handler = { func = func, obj = obj, live = true }
    self.handlers[n] = handler
    self.count = n
    return handler
end

-- A handler removed while the event dispatches is skipped from then on.
function Event:Remove(func, obj)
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

function Event:Clear()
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

function Event:Dispatch()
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

Time = {
    deltaTime = 0, unscaledDeltaTime = 0, fixedDeltaTime = 0.02,
    time = 0, unscaledTime = 0, frameCount = 0, timeScale = 1,
}

UpdateBeat = newevent("Update")
LateUpdateBeat = newevent("LateUpdate")
FixedUpdateBeat = newevent("FixedUpdate")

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
