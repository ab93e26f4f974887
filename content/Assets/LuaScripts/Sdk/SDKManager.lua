-- The game's side of the operator SDK. The system calls SDKManager.LoginReceive and
-- SDKManager.PaySuccessCallBack by name; screens call SDKManager.Login, Pay and Report.
--
-- Without an operator (desktop runs) there is no SDK to answer a login, so the answer is made here
-- at once. With an operator the answer comes from the SDK later (on the desktop: typed by a person
-- through the dev server, e.g. curl -d '{"uid":"1"}' http://127.0.0.1:8600/dev/sdk/send/SdkLoginCallBack).

SDKManager = SDKManager or {}

local loginWaiters = {}
local payWaiters = {}

local function sdk()
  return CS.SdkManager.Instance
end

-- The lists are swapped out before the callbacks run, so a callback may wait again.
local function answerAll(waiting, value)
  for _, answer in ipairs(waiting) do answer(value) end
end

-- Asks for a login; onAnswer(text) runs once with the SDK's answer.
function SDKManager.Login(onAnswer)
  if onAnswer then loginWaiters[#loginWaiters + 1] = onAnswer end
  local manager = sdk()
  if not manager.IsValid then
    SDKManager.LoginReceive('{"operator":"none","uid":"desktop"}')
    return
  end
  manager.SdkLogin:Login()
end

-- Called by the system with the SDK's login answer, unparsed.
function SDKManager.LoginReceive(msg)
  SDKManager.lastLogin = msg
  local waiting = loginWaiters
  loginWaiters = {}
  answerAll(waiting, msg)
end

-- Starts a payment; onPaid(text) runs when the SDK reports success.
function SDKManager.Pay(payJson, onPaid)
  if onPaid then payWaiters[#payWaiters + 1] = onPaid end
  local manager = sdk()
  if manager.IsValid then manager.SdkPay:Pay(payJson) end
end

-- Called by the system with the SDK's payment-success text.
function SDKManager.PaySuccessCallBack(sendJson)
  SDKManager.lastPayment = sendJson
  local waiting = payWaiters
  payWaiters = {}
  answerAll(waiting, sendJson)
end

local function jsonString(text)
  return '"' .. text:gsub('[%c"\\]', function(c) return string.format("\\u%04X", c:byte()) end) .. '"'
end

local function jsonValue(value)
  if math.type(value) == "integer" then return string.format("%d", value) end
  if type(value) == "number" then return string.format("%.17g", value) end
  if type(value) == "boolean" then return tostring(value) end
  return jsonString(tostring(value))
end

-- A signed analytics report; params is a flat table of texts, numbers and booleans.
function SDKManager.Report(index, params)
  local parts = {}
  for key, value in pairs(params or {}) do
    parts[#parts + 1] = jsonString(tostring(key)) .. ":" .. jsonValue(value)
  end
  CS.ReportDotManager.Instance:SendReportByJson(index, "{" .. table.concat(parts, ",") .. "}")
end

return SDKManager
