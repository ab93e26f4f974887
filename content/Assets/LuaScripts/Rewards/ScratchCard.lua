-- The scratch card, the rewards screen's fourth game. A level is picked from the level panel, the join
-- panel shows what its card holds, and the play panel lays out six cells from the "Scratch/ScratchCell"
-- template. Each cell is the game-logic module's scratch view: the script fills it before its first frame,
-- the player scratches its silver with the mouse (a round brush while the button is held), and the script
-- asks every tenth of a second how much is cleared, revealing the prize once more than half is gone.
-- The prizes are chosen here, as a server would.

local Ui = require("Common.Ui")

local ScratchCard = {}
ScratchCard.__index = ScratchCard

local CELLS = 6
local POLL_SECONDS = 0.1
-- The levels as a server would list them: cost in coins (0 is free), the top prize and an ordinary prize.
local LEVELS = {
  { cost = 0, top = 100, ordinary = 10 },
  { cost = 50, top = 500, ordinary = 40 },
  { cost = 200, top = 2000, ordinary = 150 },
}
local PANELS = { "ScratchLevelSelect", "ScratchJoin", "ScratchPlay" }

-- The three panels under one node named "_scratch", made with make(parent, template) before the screen
-- binds its parts, so their "_"-named labels are the screen's parts too.
function ScratchCard.Build(root, make)
  local node = Ui.Node("_scratch", root.Transform, 0, 0, 0, 0)
  local panels = {}
  for _, name in ipairs(PANELS) do panels[name] = make(node, name) end
  return panels
end

-- view is the rewards screen: its parts, its result line, its handles and its draw.
function ScratchCard.Open(view, panels, draw)
  if not (panels.ScratchLevelSelect and panels.ScratchJoin and panels.ScratchPlay) then return nil end
  local self = setmetatable({ view = view, panels = panels, draw = draw, cells = {}, cellHandles = {}, round = 0 }, ScratchCard)
  self.sprites = {
    mask = self:Sprite("Scratch/Mask", "scratch_mask"),
    star = self:Sprite("Scratch/Icons", "star"),
    coin = self:Sprite("Scratch/Icons", "coin"),
  }
  local words = {
    _scratchLevelTitle = "scratch_levels", _scratchJoinTitle = "scratch_join_title", _scratchJoinTop = "scratch_top",
    _scratchJoinOrdinary = "scratch_ordinary", _scratchStartLabel = "scratch_start", _scratchLeftCaption = "scratch_left",
    _scratchPlayTopCaption = "scratch_top", _scratchHint = "scratch_help",
  }
  for k = 1, #LEVELS do
    words["_scratchTopCaption" .. k] = "scratch_top"
    words["_scratchFree" .. k] = "scratch_free"
    words["_scratchJoin" .. k .. "Label"] = "scratch_join"
  end
  for part, id in pairs(words) do CS.LanguageWordId.SetLanguage(view:Part(part, "Text"), id) end

  local records = {}
  for k, level in ipairs(LEVELS) do
    records[k] = {
      IsFree = level.cost == 0, Consume = level.cost, Level = k, MaxReward = level.top,
      Action = function(picked) self:Join(picked) end,
      IconSprite = self:Sprite("Scratch/Icons", "ticket_" .. k), GearSprite = self:Sprite("Scratch/Icons", "gear_" .. k),
    }
  end
  local select = panels.ScratchLevelSelect:GetComponent(CS.ScratchoffGameLevelSelect)
  select:SetData(records)
  select.BtnClose.OnClick:AddListener(function() view:Close() end)

  -- The join and play panels' own components are no script classes: their parts are found by path.
  local join = panels.ScratchJoin.Transform
  self.joinItems = { join:Find("Item1").SceneObject:GetComponent(CS.ScratchoffGameJoinItem),
                     join:Find("Item2").SceneObject:GetComponent(CS.ScratchoffGameJoinItem) }
  for _, item in ipairs(self.joinItems) do
    item.BtnHelp.OnClick:AddListener(function() self:Say("scratch_help") end)
  end
  self:Button(join, "Close", function() self:Show("ScratchLevelSelect") end)
  view:Part("_scratchStart", "Button").OnClick:AddListener(function() self:Play() end)

  local play = panels.ScratchPlay.Transform
  self.left = self:Label(play, "Left/Num")
  self.top = self:Label(play, "Top/Num")
  self.list = play:Find("Items")
  self:Button(play, "Help", function() self:Say("scratch_help") end)
  self:Button(play, "Close", function() self:Show("ScratchLevelSelect") end)
  self:Show("ScratchLevelSelect")
  return self
end

function ScratchCard:Sprite(folder, name)
  local loaded = CS.AssetsManager.Instance:LoadSprite(folder, name)
  if loaded.Item2 then table.insert(self.view.handles, loaded.Item2) end
  return loaded.Item1
end

function ScratchCard:Label(parent, path)
  return parent:Find(path).SceneObject:GetComponent(CS.Text)
end

function ScratchCard:Button(parent, path, action)
  parent:Find(path).SceneObject:GetComponent(CS.Button).OnClick:AddListener(action)
end

function ScratchCard:Say(id, args)
  CS.LanguageWordId.SetLanguage(self.view:Part("_rewardsResult", "Text"), id, args)
end

-- One panel at a time; leaving the play panel takes its cells away.
function ScratchCard:Show(name)
  if name ~= "ScratchPlay" then self:ClearCells() end
  for _, panel in ipairs(PANELS) do self.panels[panel]:SetActive(panel == name) end
end

function ScratchCard:Join(level)
  print("scratch: joins level " .. level)
  self.level = level
  local info = LEVELS[level]
  self.joinItems[1]:SetData({ Sprite = self.sprites.star, Reward = info.top })
  self.joinItems[2]:SetData({ Sprite = self.sprites.coin, Reward = info.ordinary })
  self:Show("ScratchJoin")
end

function ScratchCard:Play()
  local info = LEVELS[self.level]
  self:Show("ScratchPlay")
  local top = self.draw(CELLS)
  print("scratch: level " .. self.level .. ", top prize in cell " .. top)
  for k = 1, CELLS do
    local made = CS.AssetsManager.Instance:CreateGameObject("Scratch", "ScratchCell", self.list)
    if made.Item2 then table.insert(self.cellHandles, made.Item2) end
    if not made.Item1 then
      print("scratch: no ScratchCell in the package")
      return
    end
    made.Item1.Name = "_scratchCell" .. k
    local win = k == top or math.random() < 0.5
    local amount = (k == top and info.top) or (win and info.ordinary) or 0
    local cell = made.Item1:GetComponent(CS.ScratchoffGameItem)
    -- Before the cell's first frame, which copies the mask it shows into the texture the brush erases.
    cell:SetData({ IsMaxReward = k == top, IsReward = win, RewardNum = math.random(1, 9), RewardAmount = amount,
                   Icon = k == top and self.sprites.star or nil, ImgMask = self.sprites.mask })
    self.cells[k] = { cell = cell, amount = amount, top = k == top }
  end
  self.scratching, self.won = CELLS, 0
  self.left.Value = tostring(CELLS)
  self.top.Value = tostring(info.top)
  self:Say("scratch_hint")
  self:NextPoll()
end

-- One poll at a time, each arming the next; a poll left from cells taken away does nothing.
function ScratchCard:NextPoll()
  local round = self.round
  CS.CoroutineManager.Instance:DelayCall(self.view.root, POLL_SECONDS, function()
    if round == self.round and self.view.root then self:Poll() end
  end)
end

-- Asks each hidden cell how much of it is cleared; past half, its prize shows.
function ScratchCard:Poll()
  for k, c in ipairs(self.cells) do
    if not c.revealed and c.cell:IsComplete() then
      c.revealed = true
      c.cell:UpDateState()
      self.scratching = self.scratching - 1
      self.won = self.won + c.amount
      print(string.format("scratch: cell %d revealed, %.3f cleared", k, c.cell:GetRatio()))
      if c.top then self:Say("scratch_won_top", { tostring(c.amount) })
      elseif c.amount > 0 then self:Say("scratch_won", { tostring(c.amount) }) end
    end
  end
  self.left.Value = tostring(self.scratching)
  if self.scratching > 0 then self:NextPoll() else self:Say("scratch_done", { tostring(self.won) }) end
end

function ScratchCard:ClearCells()
  self.round = self.round + 1
  for _, c in ipairs(self.cells) do CS.EngineObject.Destroy(c.cell.SceneObject) end
  for _, handle in ipairs(self.cellHandles) do handle:Release() end
  self.cells, self.cellHandles = {}, {}
end

function ScratchCard:Closed()
  for _, handle in ipairs(self.cellHandles) do handle:Release() end
  self.cells, self.cellHandles = {}, {}
end

return ScratchCard
