-- ChatLog.lua: the game server's chat as the game keeps it, whichever panel shows it. Every "chat" frame
-- ("<user name>: <text>", the text in chat markup) is one line, oldest first, at most game.json's
-- chat.maxLines; the links of those lines are kept in order, as the chat box numbers them.
--
--   ChatLog.lines, ChatLog.links     what the chat box shows and the text of each link in it
--   ChatLog.Send(text)               sends a line typed in the input field (its emoticons as chat emoji)
--   "Chat_Changed"                   broadcast after every new line

local Log = require "Log"

ChatLog = {}

ChatLog.lines = {}
ChatLog.links = {}

local function maxLines()
    local settings = Config.Load("game")
    return settings and settings.chat and settings.chat.maxLines or 50
end

-- The whole log as the chat box's text.
function ChatLog.Text()
    return table.concat(ChatLog.lines, "\n")
end

-- The newest `count` lines as the chat box's text, "" before the first.
function ChatLog.Recent(count)
    local lines = ChatLog.lines
    return table.concat(lines, "\n", math.max(1, #lines - count + 1), #lines)
end

function ChatLog.OnChat(line)
    local lines = ChatLog.lines
    lines[#lines + 1] = line
    while #lines > maxLines() do
        table.remove(lines, 1)
    end
    local links = {}
    for _, shown in ipairs(lines) do
        for link in string.gmatch(shown, "<a>(.-)</a>") do
            links[#links + 1] = link
        end
    end
    ChatLog.links = links
    Event.Brocast("Chat_Changed")
end

-- The input field writes emoticons as "<e=>N</e>"; the chat box shows "<e>N</e>".
function ChatLog.Send(text)
    if text == nil or text == "" then
        return false
    end
    Network.Send("chat", (string.gsub(text, "<e=>(%d+)</e>", "<e>%1</e>")))
    return true
end

-- Says hello once connected; the server sends the line back to everyone, this player included. Then asks
-- for the server's message of the day, which comes as a chat line with emoji and links.
local function onConnected()
    Network.Send("chat", "大家好!")
    Network.Send("motd", "")
    Log.Info("ChatLog", "greeted the server")
end

Event.AddListener("Net_chat", ChatLog.OnChat)
Event.AddListener("Net_Connected", onConnected)

return ChatLog
