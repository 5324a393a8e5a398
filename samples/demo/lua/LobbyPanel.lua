-- LobbyPanel.lua: the window after the login. Its buttons open the bag (a window: the lobby is hidden
-- and comes back when the bag closes), the map (a window too), and three pop-ups over the lobby: the
-- notice, the chat and the settings. Below them the newest chat lines are shown; tapping them opens the chat.
-- The lobby starts the game's music.

local Log = require "Log"

LobbyPanel = {}

local this = LobbyPanel

-- The lobby's tune: a loop of the primary bundle "sounds", faded in over this many seconds.
local MusicFade = 1

-- How many of the newest chat lines the lobby shows.
local PreviewLines = 3

local function showLastChatLines()
    if this.preview ~= nil then
        this.preview.text = ChatLog.Recent(PreviewLines)
    end
end

function LobbyPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "BagBtn", LobbyPanel.OnBagClick)
    UI.OnClick(this, "NoticeBtn", LobbyPanel.OnNoticeClick)
    UI.OnClick(this, "MapBtn", LobbyPanel.OnMapClick)
    UI.OnClick(this, "SettingsBtn", LobbyPanel.OnSettingsClick)
    UI.OnClick(this, "ChatBtn", LobbyPanel.OnChatClick)
    this.preview = UI.Component(this, "ChatBtn/Preview", "FrameChatText")
    Event.AddListener("Chat_Changed", showLastChatLines)
    showLastChatLines()
end

-- The music starts with the lobby and goes on under the windows it opens.
function LobbyPanel.Start()
    Log.Info("LobbyPanel", "Start")
    UI.SetText(this, "Welcome", "欢迎, " .. tostring(Game.user and Game.user.name or ""))
    local sound = Corvane.LuaHelper.GetSoundManager()
    local music = UI.Sound("lobby")
    if sound ~= nil and music ~= nil then
        sound:PlayBackSound(music, MusicFade)
    end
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

function LobbyPanel.OnChatClick()
    UI.Open("ChatEx")
end

function LobbyPanel.OnSettingsClick()
    UI.Open("SettingsEx")
end

function LobbyPanel.OnDestroy()
    Event.RemoveListener("Chat_Changed", showLastChatLines)
    this.transform = nil
    this.preview = nil
end

return LobbyPanel
