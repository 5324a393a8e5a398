-- LoginPanel.lua: the first window, opened by Game once the primary bundles are loaded. Its button asks
-- the channel SDK for a login; on success the lobby opens and the network connects with the token.
--
-- The host's LuaBehaviour drives this table: Awake(transform) when the panel object is made, Start
-- before its first frame, OnDestroy when it goes.

local Log = require "Log"

LoginPanel = {}

local this = LoginPanel

function LoginPanel.Awake(transform)
    this.transform = transform
    UI.OnClick(this, "LoginBtn", LoginPanel.OnLoginClick)
end

function LoginPanel.Start()
    Log.Info("LoginPanel", "Start")
end

function LoginPanel.OnLoginClick()
    UI.SetText(this, "Status", "正在登录...")
    MySDK.DoLogin(LoginPanel.OnTessmarkLogon)
end

-- The SDK's login result: (true, user id, user name, token) or (false, error text). MySDK.AutomaticLogin
-- calls it too, with the account the SDK reported last.
function LoginPanel.OnTessmarkLogon(ok, uid, name, token)
    if not ok then
        Log.Info("LoginPanel", "login failed: " .. tostring(uid))
        UI.SetText(this, "Status", "登录失败,请重试")
        return
    end
    -- The token is for the game server only: it is passed on, never printed.
    Game.user = { uid = uid, name = name }
    Log.Info("LoginPanel", "logged in as " .. tostring(name))
    -- Connected once the lobby exists, so it hears the connection open and the first frames.
    UI.Open("Lobby", function()
        Network.Connect(token)
    end)
end

function LoginPanel.OnDestroy()
    this.transform = nil
end

return LoginPanel
