-- SettingsExPanel.lua: the settings pop-up the lobby opens. Two sliders set the music and the effects
-- volume, a toggle mutes both; the host's sound manager applies them and keeps them in the default data
-- file, which this panel saves at every change, so the next start plays at the same volumes. Its two
-- buttons go through the host's restart: "重新启动" restarts the game, "退出登录" logs out through the
-- channel SDK (which restarts it too); both come back to the login window.

local Log = require "Log"

SettingsExPanel = {}

local this = SettingsExPanel

-- The sound manager's keys in the default data file ("" names it) and its default volume.
local MusicKey, EffectsKey, MusicMuteKey = "AudioVolume", "EffectAudioVolume", "AudioMute"
local DefaultVolume = 0.6
-- SetSoundMute's first argument: 0 is both the music and the effects.
local BothSources = 0

-- The settings as stored: { music = 0..1, effects = 0..1, muted = boolean }.
function SettingsExPanel.Stored()
    return {
        music = AppDataUtil.GetFloat("", MusicKey, DefaultVolume),
        effects = AppDataUtil.GetFloat("", EffectsKey, DefaultVolume),
        muted = AppDataUtil.GetInt("", MusicMuteKey, 1) == 0,
    }
end

local function percent(volume)
    return tostring(math.floor(volume * 100 + 0.5)) .. "%"
end

local function show(stored)
    UI.SetText(this, "Box/MusicValue", percent(stored.music))
    UI.SetText(this, "Box/EffectsValue", percent(stored.effects))
end

local function sound()
    return Corvane.LuaHelper.GetSoundManager()
end

local function saved()
    AppDataUtil.SaveData("")
    show(SettingsExPanel.Stored())
end

function SettingsExPanel.Awake(transform)
    this.transform = transform
    local stored = SettingsExPanel.Stored()
    local music = UI.Component(this, "Box/Music", "Slider")
    local effects = UI.Component(this, "Box/Effects", "Slider")
    local mute = UI.Component(this, "Box/Mute", "Toggle")
    if music ~= nil then music:SetValueWithoutNotify(stored.music) end
    if effects ~= nil then effects:SetValueWithoutNotify(stored.effects) end
    if mute ~= nil then mute:SetIsOnWithoutNotify(stored.muted) end
    show(stored)
    UI.OnSlide(this, "Box/Music", SettingsExPanel.OnMusicChanged)
    UI.OnSlide(this, "Box/Effects", SettingsExPanel.OnEffectsChanged)
    UI.OnClick(this, "Box/Mute", SettingsExPanel.OnMuteChanged)
    UI.OnClick(this, "Box/RestartBtn", SettingsExPanel.OnRestartClick)
    UI.OnClick(this, "Box/LogoutBtn", SettingsExPanel.OnLogoutClick)
    UI.OnClick(this, "Box/CloseBtn", SettingsExPanel.OnCloseClick)
end

function SettingsExPanel.Start()
    Log.Info("SettingsExPanel", "Start")
end

function SettingsExPanel.OnMusicChanged(volume)
    sound():SetBackVolume(volume)
    saved()
end

function SettingsExPanel.OnEffectsChanged(volume)
    sound():SetEffectVolume(volume)
    saved()
end

function SettingsExPanel.OnMuteChanged(go, muted)
    sound():SetSoundMute(BothSources, muted)
    saved()
end

function SettingsExPanel.OnRestartClick()
    Log.Info("SettingsExPanel", "restart")
    Corvane.Util.Shutdown()
end

function SettingsExPanel.OnLogoutClick()
    Log.Info("SettingsExPanel", "logout")
    MySDK.DoLogout()
end

function SettingsExPanel.OnCloseClick()
    UI.Close("SettingsEx")
end

function SettingsExPanel.OnDestroy()
    this.transform = nil
end

return SettingsExPanel
