-- LoginPanel.lua: the first window, opened by Game once the primary bundles are loaded. The player types
-- an account name and presses the button: an empty name is refused here, any other goes to the channel
-- SDK, whose answer either opens the lobby (and connects to the game server with the token) or says on
-- this window why the name was refused.
--
-- The host's LuaBehaviour drives this table: Awake(transform) when the panel object is made, Start
-- before its first frame, OnDestroy when it goes.

local Log = require "Log"

LoginPanel = {}

local this = LoginPanel

LoginPanel.EmptyNameText = "请输入账号名"
LoginPanel.RefusedPrefix = "登录失败: "

-- What the status line shows now, for anyone checking the window.
LoginPanel.status = ""

local function setStatus(text)
    this.status = text
    UI.SetText(this, "Status", text)
end

function LoginPanel.Awake(transform)
    this.transform = transform
    this.nameField = UI.Component(this, "Name", "InputField")
    -- The account named last (the player's --login, or the name typed before a logout or restart).
    if this.nameField ~= nil then
        this.nameField.Text = MySDK.Account or ""
    end
    UI.OnClick(this, "LoginBtn", LoginPanel.OnLoginClick)
end

function LoginPanel.Start()
    Log.Info("LoginPanel", "Start")
end

local function typedName()
    local typed = this.nameField and this.nameField.Text or ""
    return (string.gsub(typed, "^%s*(.-)%s*$", "%1"))
end

function LoginPanel.OnLoginClick()
    local name = typedName()
    if name == "" then
        setStatus(LoginPanel.EmptyNameText)
        return
    end
    MySDK.Account = name
    setStatus("正在登录...")
    MySDK.DoLogin(LoginPanel.OnTessmarkLogon)
end

-- The SDK's login result: (true, user id, user name, token) or (false, the reason). MySDK.AutomaticLogin
-- calls it too, with the account the SDK reported last.
function LoginPanel.OnTessmarkLogon(ok, uid, name, token)
    if not ok then
        Log.Info("LoginPanel", "login failed: " .. tostring(uid))
        setStatus(LoginPanel.RefusedPrefix .. tostring(uid))
        return
    end
    -- The token is for the game server only: it is passed on, never printed.
    Game.user = { uid = uid, name = name }
    Log.Info("LoginPanel", "logged in as " .. tostring(name))
    setStatus("")
    -- Connected once the lobby exists, so it hears the connection open and the first frames.
    UI.Open("Lobby", function()
        Network.Connect(token)
    end)
end

function LoginPanel.OnDestroy()
    this.transform = nil
    this.nameField = nil
end

return LoginPanel
