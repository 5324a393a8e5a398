--- Printing
--- `print` writes its arguments to the player's standard output as one line, each line behind the prefix
--- the player gives (`[lua] ` in the desktop player), so a console tells the scripts' lines from the host's.
--- Each line is flushed as it is written.

-- Runs once per state with the prefix; replaces the standard print, which writes the same text without it.
local prefix = ...

local stdout, select, tostring, type, error = io.stdout, select, tostring, type, error
local concat, gsub = table.concat, string.gsub
local between = "\n" .. gsub(prefix, "%%", "%%%%")

--- Writes the arguments, each through `tostring` and separated by tabs, as one line; a text with line
--- breaks gives one prefixed line per part.
--- @param ... any
function print(...)
    local n = select("#", ...)
    local parts = {}
    for i = 1, n do
        local text = tostring((select(i, ...)))
        if type(text) ~= "string" then
            error("'tostring' must return a string to 'print'", 2)
        end
        parts[i] = text
    end
    local text = concat(parts, "\t", 1, n)
    stdout:write(prefix, (gsub(text, "\n", between)), "\n")
end
