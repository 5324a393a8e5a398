-- ChatExPanel.lua: the chat pop-up the lobby opens. Its chat box (a Chat.FrameChatText) shows ChatLog's
-- lines: "<e>3</e>" is emoji 3 of the emoji table, drawn frame by frame when it is animated, and
-- "<a>公告</a>" a link, which the box reports by its number when tapped; the pop-up opens the panel the
-- link's text names. The input field below (a ChatInputField) turns typed emoticons into emoji and the
-- send button says the line to everyone.

local Log = require "Log"

ChatExPanel = {}

local this = ChatExPanel

-- What a link opens, by its text.
local linkPanels = { ["公告"] = "NoticeEx", ["背包"] = "Bag" }

local function refresh()
    if this.chat ~= nil then
        this.chat.text = ChatLog.Text()
    end
end

function ChatExPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "Box/CloseBtn", ChatExPanel.OnCloseClick)
    UI.OnClick(this, "Box/SendBtn", ChatExPanel.OnSendClick)
    this.chat = UI.Component(this, "Box/Chat/Text", "FrameChatText")
    this.input = UI.Component(this, "Box/Input", "ChatInputField")
    if this.chat ~= nil then
        this.chat:AddClick(ChatExPanel.OnLinkClick, nil)
    end
    Event.AddListener("Chat_Changed", refresh)
    refresh()
end

function ChatExPanel.Start()
    Log.Info("ChatExPanel", "Start")
end

function ChatExPanel.OnCloseClick()
    UI.Close("ChatEx")
end

-- Sends what the input field holds and empties it.
function ChatExPanel.OnSendClick()
    local input = this.input
    if input ~= nil and ChatLog.Send(input.Text) then
        input.Text = ""
    end
end

-- A tap on the chat box: the number of the link hit, 0 for none. A window replaces the chat, a pop-up
-- lies over it.
function ChatExPanel.OnLinkClick(number)
    local link = ChatLog.links[number]
    if link == nil then
        return
    end
    local panel = linkPanels[link]
    if panel == nil then
        Log.Info("ChatExPanel", "the link " .. link .. " leads nowhere")
        return
    end
    if string.sub(panel, -2) ~= "Ex" then
        ChatExPanel.OnCloseClick()
    end
    UI.Open(panel)
end

function ChatExPanel.OnDestroy()
    Event.RemoveListener("Chat_Changed", refresh)
    this.transform = nil
    this.chat = nil
    this.input = nil
end

return ChatExPanel
