-- The lobby screen: a title, a welcome line, a button that counts its clicks and a line that shows the
-- scripts at work. The screen is one view: ViewBase hands its "_"-named parts to this table.

local Ui = require("Common.Ui")
local ChatView = require("Chat.ChatView")
local MailView = require("Mail.MailView")
local ShopView = require("Shop.ShopView")
local SettingsView = require("Settings.SettingsView")
local BattleView = require("Battle.BattleView")
local Sound = require("Common.Sound")
local RewardsView = require("Rewards.RewardsView")

local LobbyView = {}
LobbyView.__index = LobbyView

-- The stored language (the numbers the host keeps under "language_type_key"). The host reads it once, when
-- the program starts; the scripts cannot switch the texts while it runs, so the choice shows at the next start.
local LANGUAGE_KEY, LANGUAGE_ZH, LANGUAGE_EN = "language_type_key", 40, 10

local function build(layer)
  local root = Ui.Fill(Ui.Node("LobbyWindow", layer))
  Ui.Image(root, 0.12, 0.14, 0.22)

  local banner = Ui.Node("Banner", root.Transform, 0, 640, 980, 260)
  Ui.Image(banner, 0.85, 0.55, 0.15)
  Ui.Label(Ui.Node("_title", banner.Transform, 0, 0, 940, 200), 96)

  Ui.Label(Ui.Node("_welcome", root.Transform, 0, 300, 980, 120), 56, 0.9, 0.9, 0.95)

  local button = Ui.Node("_tap", root.Transform, 0, -60, 560, 200)
  Ui.Image(button, 0.2, 0.55, 0.35)
  button:AddComponent(CS.Button)
  Ui.Label(Ui.Node("_tapLabel", button.Transform, 0, 0, 540, 180), 72)

  Ui.Label(Ui.Node("_clicks", root.Transform, 0, -300, 980, 120), 60, 1, 0.85, 0.4)

  Ui.Button("_chat", root.Transform, -350, -520, 320, 160, 0.25, 0.4, 0.7, 64)
  Ui.Button("_mail", root.Transform, 0, -520, 320, 160, 0.6, 0.4, 0.2, 64)
  Ui.Button("_shop", root.Transform, 350, -520, 320, 160, 0.3, 0.55, 0.5, 64)
  Ui.Button("_rewards", root.Transform, -350, -660, 320, 100, 0.7, 0.3, 0.45, 56)
  Ui.Button("_battle", root.Transform, 0, -660, 320, 100, 0.65, 0.25, 0.25, 56)
  Ui.Label(Ui.Node("_frames", root.Transform, 0, -760, 980, 100), 40, 0.6, 0.65, 0.75)

  -- The top row: the language switch on the left, the settings on the right.
  for _, b in ipairs({ { "_zh", -420, "中文" }, { "_en", -200, "English" } }) do
    local obj = Ui.Node(b[1], root.Transform, b[2], 870, 200, 110)
    Ui.Image(obj, 0.3, 0.32, 0.42)
    obj:AddComponent(CS.Button)
    Ui.Label(Ui.Node(b[1] .. "Label", obj.Transform, 0, 0, 190, 100), 44).Value = b[3]
  end
  Ui.Label(Ui.Node("_languageNote", root.Transform, -310, 790, 420, 50), 30, 0.75, 0.75, 0.8)
  local settings = Ui.Node("_settings", root.Transform, 390, 870, 260, 110)
  Ui.Image(settings, 0.35, 0.35, 0.45)
  settings:AddComponent(CS.Button)
  Ui.Label(Ui.Node("_settingsLabel", settings.Transform, 0, 0, 250, 100), 48)
  return root
end

-- Builds the screen on the first UI layer and binds it.
function LobbyView.Open()
  -- After a re-login the screen of the scripts that ran before is still there: it goes first.
  local old = CS.SceneObject.Find("LobbyWindow")
  if old then CS.EngineObject.DestroyImmediate(old) end
  local layer = CS.SceneObject.Find("Layer1")
  local self = Ui.Bind(setmetatable({ clicks = 0 }, LobbyView), build(layer and layer.Transform))

  CS.LanguageWordId.SetLanguage(self:Part("_title", "Text"), "lobby_title")
  CS.LanguageWordId.SetLanguage(self:Part("_welcome", "Text"), "lobby_welcome")
  CS.LanguageWordId.SetLanguage(self:Part("_tapLabel", "Text"), "lobby_tap")
  self:ShowClicks()
  self:Part("_tap", "Button").OnClick:AddListener(function() self:OnTap() end)
  CS.LanguageWordId.SetLanguage(self:Part("_chatLabel", "Text"), "lobby_chat")
  self:Part("_chat", "Button").OnClick:AddListener(function() ChatView.Open() end)
  CS.LanguageWordId.SetLanguage(self:Part("_mailLabel", "Text"), "lobby_mail")
  self:Part("_mail", "Button").OnClick:AddListener(function() MailView.Open() end)
  CS.LanguageWordId.SetLanguage(self:Part("_shopLabel", "Text"), "lobby_shop")
  self:Part("_shop", "Button").OnClick:AddListener(function() ShopView.Open() end)
  CS.LanguageWordId.SetLanguage(self:Part("_rewardsLabel", "Text"), "lobby_rewards")
  self:Part("_rewards", "Button").OnClick:AddListener(function() RewardsView.Open() end)
  CS.LanguageWordId.SetLanguage(self:Part("_settingsLabel", "Text"), "lobby_settings")
  self:Part("_settings", "Button").OnClick:AddListener(function() SettingsView.Open() end)
  CS.LanguageWordId.SetLanguage(self:Part("_battleLabel", "Text"), "lobby_battle")
  self:Part("_battle", "Button").OnClick:AddListener(function() BattleView.Open() end)
  self:Part("_zh", "Button").OnClick:AddListener(function() self:ChooseLanguage(LANGUAGE_ZH) end)
  self:Part("_en", "Button").OnClick:AddListener(function() self:ChooseLanguage(LANGUAGE_EN) end)
  -- Every button of the lobby clicks.
  for name, types in pairs(self.types) do
    for i = 1, #types do
      if types[i] == "Button" then self.parts[name][i].OnClick:AddListener(Sound.Click) end
    end
  end
  return self
end

-- The component of a part by its type name, as the view binder exported it.
function LobbyView:Part(name, typeName)
  return Ui.Part(self, name, typeName)
end

function LobbyView:ChooseLanguage(language)
  CS.LocalData.Instance:SetInt(LANGUAGE_KEY, language)
  print("language " .. language .. " stored for the next start")
  CS.LanguageWordId.SetLanguage(self:Part("_languageNote", "Text"), "lobby_language_later")
end

function LobbyView:OnTap()
  self.clicks = self.clicks + 1
  print("lobby button clicked " .. self.clicks .. " times")
  self:ShowClicks()
end

function LobbyView:ShowClicks()
  CS.LanguageWordId.SetLanguage(self:Part("_clicks", "Text"), "lobby_clicks", { tostring(self.clicks) })
end

function LobbyView:Update(frame)
  if frame % 30 == 0 then
    CS.LanguageWordId.SetLanguage(self:Part("_frames", "Text"), "lobby_frames", { tostring(frame) })
  end
end

function LobbyView:OnDestory()
  print("lobby closed")
end

return LobbyView
