-- The game-server connection of the scripts: one WebSocketClient, a handler per message id, the last
-- state string for the screens, and one reconnect a second after the server closed the connection.

local GameSocket = { url = nil, state = "", handlers = {}, onState = nil }

local RECONNECT_FRAMES = 60
local reconnectIn = nil

function GameSocket.Connect(url)
  GameSocket.url = url
  reconnectIn = nil
  CS.WebSocketClient.Instance:Run(url, GameSocket.OnMessage, GameSocket.OnState)
end

function GameSocket.Send(id, body)
  CS.WebSocketClient.Instance:Send(id, body)
end

-- State strings come once a frame, before that frame's messages.
function GameSocket.OnState(state)
  GameSocket.state = state
  print("[chat] state: " .. state)
  if state == "OnClose" and GameSocket.url then reconnectIn = RECONNECT_FRAMES end
  if GameSocket.onState then GameSocket.onState(state) end
end

function GameSocket.OnMessage(id, body)
  local handler = GameSocket.handlers[id]
  if handler then handler(body) end
end

-- Called every frame by the entry module.
function GameSocket.Update()
  if not reconnectIn then return end
  reconnectIn = reconnectIn - 1
  if reconnectIn <= 0 then
    print("[chat] reconnecting to " .. GameSocket.url)
    GameSocket.Connect(GameSocket.url)
  end
end

return GameSocket
