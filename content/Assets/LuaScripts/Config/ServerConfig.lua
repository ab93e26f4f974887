-- Where the game's servers are. The dev server of this checkout (./play starts it) listens on 127.0.0.1:8600.

ServerConfig = ServerConfig or {
  gameServer = "ws://127.0.0.1:8600/game",
  picture = "http://127.0.0.1:8600/game/api/picture.png",
  -- The server ids "switch server" takes turns through; the launcher hands the chosen one to main.init.
  servers = { 1, 2 },
}
