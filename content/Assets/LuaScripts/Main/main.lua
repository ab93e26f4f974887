-- The entry module. The host runs it, reads ConfigManager.CfgLanguagefont and LocalManager.languageTab,
-- then calls main.init(nil, launcher, serverId) and from then on Update, FixedUpdate and LateUpdate.

require("Config.FontConfig")
require("Config.LanguageTab")
require("Sdk.SDKManager")
require("Config.ServerConfig")
local LobbyView = require("Lobby.LobbyView")
local LoginView = require("Login.LoginView")
local GameSocket = require("Net.GameSocket")
local Sound = require("Common.Sound")

main = main or {}

local lobby
local frames, fixedSteps = 0, 0

function main.init(_, launcher, serverId)
  print("main.init: launcher '" .. tostring(launcher and launcher.Name) .. "', server " .. tostring(serverId))
  main.serverId = serverId
  Sound.Apply()
  Sound.PlayMusic()
  lobby = LobbyView.Open()
  LoginView.Open()
  -- The patch window has done its work once the game shows: the scripts take it away.
  local window = launcher and launcher.PatchWindowObject
  if window then CS.EngineObject.Destroy(window) end
end

function Update()
  frames = frames + 1
  if lobby then lobby:Update(frames) end
  GameSocket.Update()
end

function FixedUpdate()
  fixedSteps = fixedSteps + 1
end

function LateUpdate()
  if frames > 0 and frames % 60 == 0 then
    print("Lua: " .. frames .. " frames, " .. fixedSteps .. " fixed steps")
  end
end
