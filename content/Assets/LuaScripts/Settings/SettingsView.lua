-- The settings screen: music and effect volume, mute, the log console, the file repair and the switch to
-- another server. Sound settings are kept by Common.Sound; the show-log switch goes to Util, which shows or
-- hides the launcher's log console.

local Ui = require("Common.Ui")
local Sound = require("Common.Sound")

local SettingsView = {}
SettingsView.__index = SettingsView

local ROW_WIDTH = 900

local function label(parent, name, y)
  local text = Ui.Label(Ui.Node(name, parent, 0, y, ROW_WIDTH, 80), 48, 0.9, 0.9, 0.95)
  text.Alignment = CS.TextAnchor.MiddleLeft
  return text
end

-- A horizontal slider: the track takes the presses, the fill and handle follow the value.
local function slider(listener, parent, name, y, onChange)
  local track = Ui.Node(name, parent, 0, y, ROW_WIDTH, 60)
  Ui.Image(track, 0.25, 0.27, 0.35)
  listener:AddSlider(track, function(_, value) onChange(value) end)
  local fill = Ui.Node("Fill", track.Transform, 0, 0, 0, 0)
  Ui.Image(fill, 0.3, 0.7, 0.45)
  local handle = Ui.Node("Handle", track.Transform, 0, 0, 50, 30)
  Ui.Image(handle, 0.95, 0.95, 1)
  return track
end

-- A switch: a box whose mark shows while it is on, and its label.
local function switch(parent, name, y)
  local box = Ui.Node(name, parent, -ROW_WIDTH / 2 + 50, y, 100, 100)
  Ui.Image(box, 0.25, 0.27, 0.35)
  local toggle = box:AddComponent(CS.Toggle)
  toggle.Graphic = Ui.Image(Ui.Node("Mark", box.Transform, 0, 0, 64, 64), 0.3, 0.7, 0.45)
  local text = Ui.Label(Ui.Node(name .. "Label", parent, 70, y, ROW_WIDTH - 140, 100), 48, 0.9, 0.9, 0.95)
  text.Alignment = CS.TextAnchor.MiddleLeft
  return box
end

local function button(parent, name, x, y, r, g, b)
  local obj = Ui.Node(name, parent, x, y, 420, 150)
  Ui.Image(obj, r, g, b)
  obj:AddComponent(CS.Button)
  Ui.Label(Ui.Node(name .. "Label", obj.Transform, 0, 0, 400, 140), 52)
  return obj
end

local function build(self, layer)
  local root = Ui.Fill(Ui.Node("SettingsWindow", layer))
  Ui.Image(root, 0.1, 0.11, 0.17)
  local t = root.Transform
  Ui.Label(Ui.Node("_settingsTitle", t, 0, 820, 980, 120), 80)
  label(t, "_musicLabel", 580)
  slider(self.listener, t, "_music", 490, function(v) self:OnMusic(v) end)
  label(t, "_effectLabel", 360)
  slider(self.listener, t, "_effect", 270, function(v) self:OnEffect(v) end)
  switch(t, "_mute", 100)
  switch(t, "_log", -60)
  button(t, "_repair", -230, -300, 0.6, 0.4, 0.2)
  button(t, "_switch", 230, -300, 0.25, 0.4, 0.7)
  Ui.Label(Ui.Node("_server", t, 0, -460, 980, 80), 44, 0.7, 0.75, 0.85)
  button(t, "_settingsBack", 0, -780, 0.35, 0.35, 0.45)
  return root
end

-- The server the scripts run on; the first start (no server chosen) runs on the first one.
local function currentServer()
  for i, id in ipairs(ServerConfig.servers) do
    if id == main.serverId then return i end
  end
  return 1
end

function SettingsView.Open()
  local layer = CS.SceneObject.Find("Layer2") or CS.SceneObject.Find("Layer1")
  local self = setmetatable({ listener = CS.UIEventListener.Get() }, SettingsView)
  self.OnDestory = function() self:Closed() end
  Ui.Bind(self, build(self, layer and layer.Transform))

  for part, id in pairs({
    _settingsTitle = "settings_title", _musicLabel = "settings_music", _effectLabel = "settings_effect",
    _muteLabel = "settings_mute", _logLabel = "settings_log", _repairLabel = "settings_repair",
    _switchLabel = "settings_switch", _settingsBackLabel = "settings_back",
  }) do
    CS.LanguageWordId.SetLanguage(self:Part(part, "Text"), id)
  end
  CS.LanguageWordId.SetLanguage(self:Part("_server", "Text"), "settings_server", { tostring(ServerConfig.servers[currentServer()]) })

  self:ShowSlider("_music", Sound.MusicVolume())
  self:ShowSlider("_effect", Sound.EffectVolume())
  self:ShowSwitch("_mute", Sound.Muted(), function(on) Sound.SetMuted(on) end)
  self:ShowSwitch("_log", CS.Util.IsShowLog, function(on) CS.Util.SetShowLogValue(on) end)
  self:Part("_repair", "Button").OnClick:AddListener(function() CS.GameLancher.Instance:FixBundle() end)
  self:Part("_switch", "Button").OnClick:AddListener(function() self:SwitchServer() end)
  self:Part("_settingsBack", "Button").OnClick:AddListener(function() self:Close() end)
  return self
end

function SettingsView:Part(name, typeName)
  return Ui.Part(self, name, typeName)
end

function SettingsView:ShowSlider(name, value)
  local bar = self:Part(name, "Slider")
  local rect = self:Part(name, "RectTransform")
  bar.FillRect = rect:Find("Fill")
  bar.HandleRect = rect:Find("Handle")
  bar:SetValueWithoutNotify(value)
end

function SettingsView:ShowSwitch(name, on, onChange)
  local toggle = self:Part(name, "Toggle")
  toggle:SetIsOnWithoutNotify(on)
  toggle.OnValueChanged:AddListener(onChange)
end

function SettingsView:OnMusic(value)
  Sound.SetMusicVolume(value)
end

function SettingsView:OnEffect(value)
  Sound.SetEffectVolume(value)
  Sound.Click()
end

-- The servers take turns: the scripts start again on the next one, without a new operator login.
function SettingsView:SwitchServer()
  local id = ServerConfig.servers[currentServer() % #ServerConfig.servers + 1]
  print("switching to server " .. id)
  CS.GameLancher.Instance:ReLogin(id)
end

function SettingsView:Close()
  CS.EngineObject.Destroy(self.root)
end

function SettingsView:Closed()
  self.root = nil
  self.listener:Clear()
end

return SettingsView
