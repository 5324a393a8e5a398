-- LobbyPanel.lua: the window after the login. Its buttons open the bag (a window: the lobby is hidden
-- and comes back when the bag closes) and the notice (a pop-up over the lobby). Its chat box shows the
-- chat frames the game server sends, newest at the bottom, and its input field and send button say
-- something to everyone.
--
-- Chat markup. The chat box is a frame chat text (Chat.FrameChatText): "<e>3</e>" shows emoji 3 of the
-- emoji table (configs/emojis.json names them; 3 and 4 are animated), "<a>公告</a>" is a link, which the
-- box reports by its number when clicked. The input field writes the emoticons typed on the keyboard as
-- "<e=>1</e>" (smile is U+1F601); the lobby turns those into the chat box's "<e>1</e>" before sending.

local Log = require "Log"

LobbyPanel = {}

local this = LobbyPanel

-- The chat lines shown, oldest first; at most game.json's chat.maxLines.
LobbyPanel.lines = {}

-- The text of every link in the chat box, in order: a click reports its position here.
LobbyPanel.links = {}

-- What a link opens, by its text.
local linkPanels = { ["公告"] = "NoticeEx", ["背包"] = "Bag" }

local function maxLines()
    local settings = Config.Load("game")
    return settings and settings.chat and settings.chat.maxLines or 50
end

-- The component of that type on the control at `path`, or nil where the controls are out of reach.
local function component(path, typeName)
    local found = this.transform:Find(path)
    if found == nil then
        Log.Error("LobbyPanel", "no control " .. path)
        return nil
    end
    return found.GameObject:GetComponent(typeName)
end

function LobbyPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "BagBtn", LobbyPanel.OnBagClick)
    UI.OnClick(this, "NoticeBtn", LobbyPanel.OnNoticeClick)
    UI.OnClick(this, "MapBtn", LobbyPanel.OnMapClick)
    UI.OnClick(this, "SendBtn", LobbyPanel.OnSendClick)
    this.chat = component("Chat/Text", "FrameChatText")
    this.input = component("Input", "ChatInputField")
    if this.chat ~= nil then
        this.chat:AddClick(LobbyPanel.OnLinkClick, nil)
    end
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

-- Says hello once connected; the server sends the line back to everyone, this lobby included. Then asks
-- for the server's message of the day, which comes as a chat line with emoji and links.
function LobbyPanel.OnConnected()
    Network.Send("chat", "大家好!")
    Network.Send("motd", "")
end

-- Sends what the input field holds, emoji in the chat box's form, and empties the field.
function LobbyPanel.OnSendClick()
    local input = this.input
    if input == nil or input.Text == "" then
        return
    end
    local text = string.gsub(input.Text, "<e=>(%d+)</e>", "<e>%1</e>")
    Network.Send("chat", text)
    input.Text = ""
end

-- A click on the chat box: the number of the link hit, 0 for none.
function LobbyPanel.OnLinkClick(number)
    local link = this.links[number]
    if link == nil then
        return
    end
    local panel = linkPanels[link]
    if panel == nil then
        Log.Info("LobbyPanel", "the link " .. link .. " leads nowhere")
        return
    end
    UI.Open(panel)
end

-- One "chat" frame from the game server: "<user name>: <text>", the text in chat markup.
function LobbyPanel.OnChat(line)
    local lines = this.lines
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
    this.links = links
    if this.chat ~= nil then
        this.chat.text = table.concat(lines, "\n")
    end
end

function LobbyPanel.OnDestroy()
    Event.RemoveListener("Net_chat", LobbyPanel.OnChat)
    Event.RemoveListener("Net_Connected", LobbyPanel.OnConnected)
    this.transform = nil
    this.chat = nil
    this.input = nil
end

return LobbyPanel
