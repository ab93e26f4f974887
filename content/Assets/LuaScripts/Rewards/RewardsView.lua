-- The rewards screen, one game at a time behind four tabs: a light-chase draw round a ring of twelve
-- lights, built here through the binding; a prize wheel of eight prizes and a slot machine of three reels,
-- made from the "Rewards/PrizeWheel" and "Rewards/SlotMachine" templates of the asset package; and the
-- scratch card of Rewards/ScratchCard, from the "Scratch/..." templates.
-- The prize of every draw is chosen by the script before the animation starts, as a server would answer
-- a draw request; the mini-game only runs to it and hands back the prize's object.

local Ui = require("Common.Ui")
local ScratchCard = require("Rewards.ScratchCard")

local RewardsView = {}
RewardsView.__index = RewardsView

-- Prizes as language ids with their argument, in ring order (lights) and wheel order (items).
local LIGHT_PRIZES = {
  { "rewards_coins", "50" }, { "rewards_gems", "5" }, { "rewards_potion" }, { "rewards_coins", "100" },
  { "rewards_key" }, { "rewards_gems", "10" }, { "rewards_chest" }, { "rewards_coins", "200" },
  { "rewards_potion" }, { "rewards_gems", "20" }, { "rewards_again" }, { "rewards_coins", "500" },
}
local WHEEL_PRIZES = {
  { "rewards_coins", "100" }, { "rewards_gems", "10" }, { "rewards_potion" }, { "rewards_coins", "300" },
  { "rewards_key" }, { "rewards_gems", "30" }, { "rewards_chest" }, { "rewards_again" },
}

local CELL, STEP, RING_Y = 160, 180, 0
local GAMES = { "_chase", "_wheel", "_slot", "_scratch" }
local TABS = { "rewards_chase_tab", "rewards_wheel_tab", "rewards_slot_tab", "scratch_tab" }
-- The longest reel of the slot machine turns this long (2.5 s a reel).
local SLOT_SECONDS = 7.5
-- The ring runs clockwise round the edge of a 4 x 4 grid, from its top-left cell.
local RING = { { 0, 0 }, { 1, 0 }, { 2, 0 }, { 3, 0 }, { 3, 1 }, { 3, 2 }, { 3, 3 }, { 2, 3 }, { 1, 3 }, { 0, 3 }, { 0, 2 }, { 0, 1 } }

-- Stands for the game server's draw answer: the 1-based prize of a pool of count.
function RewardsView.ServerDraw(count)
  return math.random(1, count)
end

local function button(parent, name, x, y, width, height, r, g, b)
  local obj = Ui.Node(name, parent, x, y, width, height)
  Ui.Image(obj, r, g, b)
  obj:AddComponent(CS.Button)
  Ui.Label(Ui.Node(name .. "Label", obj.Transform, 0, 0, width - 10, height - 10), 48)
  return obj
end

-- A light: child 0 is the mark shown on the prize won (the draw shows it), child 1 the prize's name.
local function light(parent, k, col, row)
  local x, y = (col - 1.5) * STEP, RING_Y + (1.5 - row) * STEP
  local obj = Ui.Node("_light" .. k, parent, x, y, CELL, CELL)
  Ui.Image(obj, 0.22, 0.26, 0.4)
  local mark = Ui.Node("Won", obj.Transform, 0, 0, CELL - 20, CELL - 20)
  Ui.Image(mark, 1, 0.85, 0.3, 0.45)
  mark:SetActive(false)
  Ui.Label(Ui.Node("_lightPrize" .. k, obj.Transform, 0, 0, CELL - 10, CELL - 10), 34)
  return obj
end

local function build(layer)
  local root = Ui.Fill(Ui.Node("RewardsWindow", layer))
  Ui.Image(root, 0.1, 0.09, 0.16)
  Ui.Label(Ui.Node("_rewardsTitle", root.Transform, 0, 860, 700, 120), 80)
  button(root.Transform, "_rewardsBack", 400, 860, 200, 100, 0.35, 0.35, 0.45)
  for k = 1, #GAMES do button(root.Transform, "_tab" .. k, (k - 2.5) * 250, 720, 230, 110, 0.3, 0.32, 0.42) end

  local chase = Ui.Node("_chase", root.Transform, 0, 0, 0, 0)
  -- The highlight frame lies behind the lights: it shows as a glowing border round the current light and
  -- never over its prize's name.
  local frame = Ui.Node("_chaseFrame", chase.Transform, -1.5 * STEP, RING_Y + 1.5 * STEP, CELL + 16, CELL + 16)
  Ui.Image(frame, 1, 0.9, 0.35, 0.9)
  for k, cell in ipairs(RING) do light(chase.Transform, k, cell[1], cell[2]) end
  button(chase.Transform, "_chaseGo", 0, RING_Y, 2 * STEP - 20, 2 * STEP - 20, 0.75, 0.35, 0.2)

  Ui.Label(Ui.Node("_rewardsResult", root.Transform, 0, -760, 980, 70), 48, 1, 0.85, 0.4)

  local handles = {}
  local wheel = RewardsView.Make(root, "PrizeWheel", "_wheel", handles)
  if wheel then button(wheel.Transform, "_wheelGo", 0, 0, 180, 180, 0.75, 0.35, 0.2) end
  local slot = RewardsView.Make(root, "SlotMachine", "_slot", handles)
  if slot then button(slot.Transform, "_slotGo", 0, -260, 300, 120, 0.75, 0.35, 0.2) end
  local scratch = ScratchCard.Build(root, function(parent, template)
    return RewardsView.Make(parent, template, template, handles, "Scratch")
  end)
  return root, handles, scratch
end

-- A copy of a rewards template (of the package folder "Rewards" unless folder says otherwise) under root,
-- renamed so that the view binder hands it out; the handle that keeps its template loaded goes to handles.
function RewardsView.Make(root, template, name, handles, folder)
  local made = CS.AssetsManager.Instance:CreateGameObject(folder or "Rewards", template, root.Transform)
  if made.Item2 then table.insert(handles, made.Item2) end
  local obj = made.Item1
  if not obj then
    print("rewards: no " .. template .. " in the package")
    return nil
  end
  obj.Name = name
  return obj
end

function RewardsView.Open()
  local layer = CS.SceneObject.Find("Layer2") or CS.SceneObject.Find("Layer1")
  local self = setmetatable({ busy = false, ticks = 0 }, RewardsView)
  self.OnDestory = function() self:Closed() end
  local root, handles, scratch = build(layer and layer.Transform)
  self.handles = handles
  Ui.Bind(self, root)

  CS.LanguageWordId.SetLanguage(self:Part("_rewardsTitle", "Text"), "rewards_title")
  CS.LanguageWordId.SetLanguage(self:Part("_rewardsBackLabel", "Text"), "rewards_back")
  CS.LanguageWordId.SetLanguage(self:Part("_rewardsResult", "Text"), "rewards_hint")
  self:Part("_rewardsBack", "Button").OnClick:AddListener(function() self:Close() end)

  local lights = {}
  for k, prize in ipairs(LIGHT_PRIZES) do
    CS.LanguageWordId.SetLanguage(self:Part("_lightPrize" .. k, "Text"), prize[1], { prize[2] })
    lights[k] = self.parts["_light" .. k][1].Transform
  end
  self.chase = self.parts["_chase"][1].SceneObject:AddComponent(CS.TestSpecialEvent_1)
  self.chase.list = lights
  self.chase.checkbox = self.parts["_chaseFrame"][1].Transform
  self.chase:AddChangeNextFunc(function() self.ticks = self.ticks + 1 end)
  CS.LanguageWordId.SetLanguage(self:Part("_chaseGoLabel", "Text"), "rewards_chase")
  self:Part("_chaseGo", "Button").OnClick:AddListener(function() self:Chase() end)

  if self.parts["_wheel"] then
    self.wheel = self:Part("_wheel", "TestSpecialEvent_2")
    for k, prize in ipairs(WHEEL_PRIZES) do
      CS.LanguageWordId.SetLanguage(self:Part("_wheelPrize" .. k, "Text"), prize[1], { prize[2] })
    end
    CS.LanguageWordId.SetLanguage(self:Part("_wheelGoLabel", "Text"), "rewards_spin")
    self:Part("_wheelGo", "Button").OnClick:AddListener(function() self:Spin() end)
  end
  if self.parts["_slot"] then
    self.slot = self:Part("_slot", "CardDialogPanel")
    CS.LanguageWordId.SetLanguage(self:Part("_slotGoLabel", "Text"), "rewards_roll")
    self:Part("_slotGo", "Button").OnClick:AddListener(function() self:Roll() end)
  end
  self.scratch = ScratchCard.Open(self, scratch, RewardsView.ServerDraw)
  for k = 1, #GAMES do
    CS.LanguageWordId.SetLanguage(self:Part("_tab" .. k .. "Label", "Text"), TABS[k])
    self:Part("_tab" .. k, "Button").OnClick:AddListener(function() self:Show(k) end)
  end
  self:Show(1)
  return self
end

-- Shows game k alone; not while a draw runs, since a hidden game's animation would stop halfway.
function RewardsView:Show(k)
  if self.busy then return end
  for i, name in ipairs(GAMES) do
    local part = self.parts[name]
    if part then part[1].SceneObject:SetActive(i == k) end
  end
  -- The reels show their prizes from the start: filled once the shown panel has had its first frame.
  if GAMES[k] == "_slot" and self.slot and not self.slot.isInited then
    CS.CoroutineManager.Instance:DelayCall(self.root, 0, function()
      if self.root and not self.slot.isInited then self:FillReels() end
    end)
  end
end

function RewardsView:Part(name, typeName)
  return Ui.Part(self, name, typeName)
end

-- One draw at a time, over both games: the result line belongs to the last one.
function RewardsView:Begin(game, count)
  if self.busy then return nil end
  self.busy = true
  local prize = RewardsView.ServerDraw(count)
  print("rewards: " .. game .. " draws prize " .. prize)
  CS.LanguageWordId.SetLanguage(self:Part("_rewardsResult", "Text"), "rewards_drawing")
  return prize
end

function RewardsView:Won(label)
  self.busy = false
  if not self.root then return end
  CS.LanguageWordId.SetLanguage(self:Part("_rewardsResult", "Text"), "rewards_won", { label.Value })
end

function RewardsView:Chase()
  local prize = self:Begin("light chase", #LIGHT_PRIZES)
  if not prize then return end
  -- Last draw's mark goes before the frame runs again.
  for k = 1, #LIGHT_PRIZES do self.parts["_light" .. k][1].Transform:GetChild(0).SceneObject:SetActive(false) end
  self.chase:StarClick(prize, true, function() self:Won(self:Part("_lightPrize" .. prize, "Text")) end)
end

function RewardsView:Spin()
  local prize = self:Begin("prize wheel", #WHEEL_PRIZES)
  if not prize then return end
  self.wheel:OnClickSpin(prize, function() self:Won(self:Part("_wheelPrize" .. prize, "Text")) end)
end

-- The reels carry no prize to stop on yet and report nothing: they are filled once, roll, and the
-- screen frees itself when the last reel has stopped.
function RewardsView:Roll()
  if self.busy then return end
  if not self.slot.isInited then self:FillReels() end
  self.busy = true
  CS.LanguageWordId.SetLanguage(self:Part("_rewardsResult", "Text"), "rewards_drawing")
  self.slot:RollSlots(nil)
  CS.CoroutineManager.Instance:DelayCall(self.root, SLOT_SECONDS, function()
    self.busy = false
    if self.root then CS.LanguageWordId.SetLanguage(self:Part("_rewardsResult", "Text"), "rewards_rolled") end
  end)
end

-- One item per wheel prize in every reel, named as the wheel names them.
function RewardsView:FillReels()
  local ids = {}
  for k = 1, #WHEEL_PRIZES do ids[k] = k end
  self.slot:CreateItems(ids)
  local reels = self.slot.slotLayout
  for r = 0, reels.ChildCount - 1 do
    for k = 1, #WHEEL_PRIZES do
      local name = reels:GetChild(r):GetChild(k - 1):Find("Name").SceneObject:GetComponent(CS.Text)
      CS.LanguageWordId.SetLanguage(name, WHEEL_PRIZES[k][1], { WHEEL_PRIZES[k][2] })
    end
  end
end

function RewardsView:Close()
  CS.EngineObject.Destroy(self.root)
end

function RewardsView:Closed()
  CS.CoroutineManager.Instance:StopAll(self.root)
  self.root = nil
  if self.scratch then self.scratch:Closed() end
  for _, handle in ipairs(self.handles) do handle:Release() end
  self.handles = {}
end

return RewardsView
