-- LobbyPanel.lua: the window after the login. Its buttons open the bag (a window: the lobby is hidden
-- and comes back when the bag closes) and the notice (a pop-up over the lobby). Its chat box shows the
-- chat frames the game server sends, newest at the bottom.

local Log = require "Log"

LobbyPanel = {}

local this = LobbyPanel

-- The chat lines shown, oldest first; at most game.json's chat.maxLines.
LobbyPanel.lines = {}

local function maxLines()
    local settings = Config.Load("game")
    return settings and settings.chat and settings.chat.maxLines or 50
end

function LobbyPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "BagBtn", LobbyPanel.OnBagClick)
    UI.OnClick(this, "NoticeBtn", LobbyPanel.OnNoticeClick)
    UI.OnClick(this, "MapBtn", LobbyPanel.OnMapClick)
    Event.AddListener("Net_chat", LobbyPanel.OnChat)
    Event.AddListener("Net_Connected", LobbyPanel.OnConnected)
end

function LobbyPanel.Start()
    Log.Info("LobbyPanel", "Start")
end

function LobbyPanel.OnBagClick()
    UI.Open("Bag")
end

function LobbyPanel.OnNoticeClick()
    UI.Open("NoticeEx")
end

function LobbyPanel.OnMapClick()
    UI.Open("Map")
end

-- Says hello once connected; the server sends the line back to everyone, this lobby included.
function LobbyPanel.OnConnected()
    Network.Send("chat", "大家好!")
end

-- One "chat" frame from the game server: "<user name>: <text>".
function LobbyPanel.OnChat(line)
    local lines = this.lines
    lines[#lines + 1] = line
    while #lines > maxLines() do
        table.remove(lines, 1)
    end
    UI.SetText(this, "Chat/Text", table.concat(lines, "\n"))
end

function LobbyPanel.OnDestroy()
    Event.RemoveListener("Net_chat", LobbyPanel.OnChat)
    Event.RemoveListener("Net_Connected", LobbyPanel.OnConnected)
    this.transform = nil
end

return LobbyPanel
