-- The chat's message ids and bodies. Bodies are protobuf messages, encoded with "pb" from this schema
-- (chat.proto, compiled to the descriptor set below):
--
--   syntax = "proto3";
--   package chat;
--   message ChatLine { string from = 1; string text = 2; }

local pb = require("pb")

local ChatProto = {
  Echo = 1,           -- the server sends it back to us
  Chat = 2,           -- the server sends it to everyone, us included
  Push = 3,           -- the server's own line, on its timer
  DropNow = 9001,     -- the server cuts our connection (to see the reconnect)
}

local descriptor = "\10\78\10\10\99\104\97\116\46\112\114\111\116\111\18\4\99\104\97\116\34\50\10\8\67\104\97\116"
  .. "\76\105\110\101\18\18\10\4\102\114\111\109\24\1\32\1\40\9\82\4\102\114\111\109\18\18\10\4\116\101\120\116\24"
  .. "\2\32\1\40\9\82\4\116\101\120\116\98\6\112\114\111\116\111\51"
assert(pb.load(descriptor))

function ChatProto.Encode(from, text)
  return pb.encode("chat.ChatLine", { from = from, text = text })
end

function ChatProto.Decode(body)
  return pb.decode("chat.ChatLine", body)
end

return ChatProto
