-- The login screen: it lies over the lobby until the player has logged in through the operator SDK.
-- "start" asks the SDK for a login; its answer is shown, and "enter" then opens the lobby beneath.
-- Without an operator the answer comes at once; with one, from the SDK (on the desktop: typed by a
-- person through the dev server). When the SDK logs the player out, the screen comes back.

local Ui = require("Common.Ui")

local LoginView = {}
LoginView.__index = LoginView

local function build(layer)
  local root = Ui.Fill(Ui.Node("LoginWindow", layer))
  Ui.Image(root, 0.05, 0.06, 0.1, 1)
  Ui.Label(Ui.Node("_title", root.Transform, 0, 520, 980, 200), 96)
  local button = Ui.Node("_start", root.Transform, 0, -80, 600, 200)
  Ui.Image(button, 0.85, 0.55, 0.15)
  button:AddComponent(CS.Button)
  Ui.Label(Ui.Node("_startLabel", button.Transform, 0, 0, 580, 180), 72)
  Ui.Label(Ui.Node("_status", root.Transform, 0, -380, 980, 260), 44, 0.85, 0.9, 1)
  return root
end

-- Builds the screen on the second UI layer, above the lobby, and binds it.
function LoginView.Open()
  local layer = CS.SceneObject.Find("Layer2")
  local self = Ui.Bind(setmetatable({}, LoginView), build(layer and layer.Transform))

  self:Say("_title", "login_title")
  self:Say("_startLabel", "login_start")
  self:Say("_status", "login_hint")
  Ui.Part(self, "_start", "Button").OnClick:AddListener(function() self:OnStart() end)
  return self
end

function LoginView:Say(part, id, args)
  CS.LanguageWordId.SetLanguage(Ui.Part(self, part, "Text"), id, args)
end

function LoginView:OnStart()
  if self.answer then
    CS.EngineObject.Destroy(self.root)
    return
  end
  if self.waiting then return end
  self.waiting = true
  self:Say("_status", "login_waiting")
  SDKManager.Login(function(answer)
    self.waiting = false
    self.answer = answer
    self:Say("_status", "login_done", { answer })
    self:Say("_startLabel", "login_enter")
  end)
end

function LoginView:OnDestory()
  print("login closed")
end

-- The SDK logged the player out: back to the login screen.
Tools = Tools or {}
function Tools.ChangeServers()
  LoginView.Open()
end

return LoginView
