-- The chat screen: lines to and from the dev server's game server, the connection state, a picture
-- fetched over HTTP, and buttons to say something, to have the server drop the connection (the
-- client reconnects by itself) and to go back.

local Ui = require("Common.Ui")
local ChatProto = require("Net.ChatProto")
local GameSocket = require("Net.GameSocket")

local ChatView = {}
ChatView.__index = ChatView

local LINES = 8
local SAYINGS = { "你好！", "Hello there", "今天打副本吗？", "Good luck!" }

local function button(parent, name, x, y, r, g, b)
  local obj = Ui.Node(name, parent, x, y, 300, 150)
  Ui.Image(obj, r, g, b)
  obj:AddComponent(CS.Button)
  Ui.Label(Ui.Node(name .. "Label", obj.Transform, 0, 0, 290, 140), 56)
  return obj
end

local function build(layer)
  local root = Ui.Fill(Ui.Node("ChatWindow", layer))
  Ui.Image(root, 0.1, 0.1, 0.16)
  Ui.Label(Ui.Node("_chatTitle", root.Transform, 0, 820, 980, 120), 80)
  Ui.Label(Ui.Node("_state", root.Transform, 0, 700, 980, 80), 44, 0.7, 0.9, 0.7)
  local picture = Ui.Node("_picture", root.Transform, 0, 500, 240, 240)
  picture:AddComponent(CS.RawImage)
  for i = 1, LINES do
    Ui.Label(Ui.Node("_line" .. i, root.Transform, 0, 300 - i * 90, 1000, 80), 44, 0.95, 0.95, 1)
  end
  button(root.Transform, "_say", -340, -720, 0.2, 0.55, 0.35)
  button(root.Transform, "_drop", 0, -720, 0.7, 0.3, 0.25)
  button(root.Transform, "_back", 340, -720, 0.35, 0.35, 0.45)
  return root
end

function ChatView.Open()
  local layer = CS.SceneObject.Find("Layer2") or CS.SceneObject.Find("Layer1")
  local self = setmetatable({ lines = {}, said = 0 }, ChatView)
  -- The view binder calls OnDestory without arguments when the window goes.
  self.OnDestory = function() self:Closed() end
  Ui.Bind(self, build(layer and layer.Transform))

  CS.LanguageWordId.SetLanguage(self:Part("_chatTitle", "Text"), "chat_title")
  CS.LanguageWordId.SetLanguage(self:Part("_sayLabel", "Text"), "chat_say")
  CS.LanguageWordId.SetLanguage(self:Part("_dropLabel", "Text"), "chat_drop")
  CS.LanguageWordId.SetLanguage(self:Part("_backLabel", "Text"), "chat_back")
  self:Part("_say", "Button").OnClick:AddListener(function() self:Say() end)
  self:Part("_drop", "Button").OnClick:AddListener(function() GameSocket.Send(ChatProto.DropNow, "") end)
  self:Part("_back", "Button").OnClick:AddListener(function() self:Close() end)

  local function show(body)
    local line = ChatProto.Decode(body)
    self:Add(line.from .. ": " .. line.text)
  end
  GameSocket.handlers[ChatProto.Chat] = show
  GameSocket.handlers[ChatProto.Push] = show
  GameSocket.onState = function(state) self:ShowState(state) end
  self:ShowState("…")
  GameSocket.Connect(ServerConfig.gameServer)

  CS.HttpHelper.Instance:RequestUrlTex(ServerConfig.picture, function(texture)
    if self.root then self:Part("_picture", "RawImage").Texture = texture end
  end)
  return self
end

function ChatView:Part(name, typeName)
  return Ui.Part(self, name, typeName)
end

function ChatView:ShowState(state)
  CS.LanguageWordId.SetLanguage(self:Part("_state", "Text"), "chat_state", { state })
end

function ChatView:Say()
  self.said = self.said + 1
  local text = SAYINGS[(self.said - 1) % #SAYINGS + 1]
  GameSocket.Send(ChatProto.Chat, ChatProto.Encode("me", text))
end

-- The newest line at the bottom; older ones move up and fall off the top.
function ChatView:Add(text)
  table.insert(self.lines, text)
  if #self.lines > LINES then table.remove(self.lines, 1) end
  for i = 1, LINES do
    self:Part("_line" .. i, "Text").Value = self.lines[i] or ""
  end
end

function ChatView:Close()
  CS.EngineObject.Destroy(self.root)
end

-- The window is gone (closed, or the whole UI torn down): so is the chat's connection.
function ChatView:Closed()
  self.root = nil
  GameSocket.handlers[ChatProto.Chat] = nil
  GameSocket.handlers[ChatProto.Push] = nil
  GameSocket.onState = nil
  GameSocket.url = nil
  CS.WebSocketClient.Instance:Close()
end

return ChatView
