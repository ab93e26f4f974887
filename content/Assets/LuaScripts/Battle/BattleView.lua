-- The battle screen: the field scrolls until an enemy marker arrives, the rewards slide in, "collect" flies
-- the coins to the counter and the march goes on. The objects come from the template Battle/BattleWindow;
-- the background components tell the scripts through the global BGMoveEvent.

local Ui = require("Common.Ui")

local BattleView = {}
BattleView.__index = BattleView

-- Background speed in screen pixels a second.
local MARCH_SPEED = 80
local REWARDS = { { "battle_reward_coins", "120" }, { "battle_reward_gems", "3" }, { "battle_reward_potion", "1" } }

local current

function BattleView.Open()
  local loaded = CS.AssetsManager.Instance:LoadGameObject("Battle", "BattleWindow")
  if not loaded.Item1 then
    print("battle: the window template is missing")
    return nil
  end
  local layer = CS.SceneObject.Find("Layer2") or CS.SceneObject.Find("Layer1")
  local self = setmetatable({ handle = loaded.Item2, coins = 0, battles = 0 }, BattleView)
  self.OnDestory = function() self:Closed() end
  Ui.Bind(self, loaded.Item1:Instantiate(layer and layer.Transform))
  current = self

  self.field = self:Part("_field", "BackGroundMoveManage")
  CS.LanguageWordId.SetLanguage(self:Part("_battleTitle", "Text"), "battle_title")
  CS.LanguageWordId.SetLanguage(self:Part("_rewardsTitle", "Text"), "battle_rewards")
  CS.LanguageWordId.SetLanguage(self:Part("_collectLabel", "Text"), "battle_collect")
  CS.LanguageWordId.SetLanguage(self:Part("_battleBackLabel", "Text"), "battle_back")
  self:ShowSpeed(1)
  self:ShowCoins()
  self:Part("_collect", "Button").OnClick:AddListener(function() self:Collect() end)
  self:Part("_speed", "Button").OnClick:AddListener(function() self:NextSpeed() end)
  self:Part("_battleBack", "Button").OnClick:AddListener(function() self:Close() end)
  self:Part("_collect", "RectTransform").SceneObject:SetActive(false)
  self:March()
  return self
end

function BattleView:Part(name, typeName)
  return Ui.Part(self, name, typeName)
end

function BattleView:Move()
  self.field:SetImageMove(true)
  self.field:SetImageMoveSpeed(MARCH_SPEED)
end

-- Moves on and asks for the next enemy marker on the tile about to scroll in.
function BattleView:March()
  self:Move()
  self.field:SetNpcShow()
  self:Status("battle_marching")
end

function BattleView:Status(id, args)
  CS.LanguageWordId.SetLanguage(self:Part("_status", "Text"), id, args)
end

-- The marker has reached its place and the field stopped: the rewards slide in one after another.
function BattleView:EnemyMet()
  self.battles = self.battles + 1
  self:Status("battle_met", { tostring(self.battles) })
  local panel = self:Part("_rewards", "RectTransform")
  panel.SceneObject:SetActive(true)
  local start = CS.Time.RealTimeSinceStartup
  for i, reward in ipairs(REWARDS) do
    CS.LanguageWordId.SetLanguage(self:Part("_reward" .. i .. "Label", "Text"), reward[1], { reward[2] })
    CS.ItemTweenUtils.ListItemDoLeftInTween(self:Part("_reward" .. i, "RectTransform"), start, i - 1, 0.3, 0.12, -1200, true)
  end
  self:Part("_collect", "RectTransform").SceneObject:SetActive(true)
end

-- The coins fly to the counter, the rewards go and the march goes on; the field reports once the
-- marker has scrolled away.
function BattleView:Collect()
  self:Part("_collect", "RectTransform").SceneObject:SetActive(false)
  self:Part("_coinFly", "DoMove"):CoinEffectShow()
  self.coins = self.coins + tonumber(REWARDS[1][2])
  self:ShowCoins()
  self:Part("_rewards", "RectTransform").SceneObject:SetActive(false)
  self.field:BattleMoveStop()
  self:Move()
  self:Status("battle_leaving")
end

-- The last marker has scrolled away: the next one may come.
function BattleView:FieldClear()
  self:March()
end

-- Game speed 1, 1.5, 2: the whole game's time runs faster, the marker's sparks with it.
function BattleView:NextSpeed()
  self.field:SetGameTimeScale(function(scale) self:ShowSpeed(scale) end)
  self.field:GameStop(true)
end

function BattleView:ShowSpeed(scale)
  CS.LanguageWordId.SetLanguage(self:Part("_speedLabel", "Text"), "battle_speed", { string.format("%g", scale) })
end

function BattleView:ShowCoins()
  self:Part("_coins", "Text").Value = tostring(self.coins)
end

function BattleView:Close()
  CS.EngineObject.Destroy(self.root)
end

function BattleView:Closed()
  -- The game speed belongs to the battle: the rest of the game runs at normal speed.
  CS.Time.TimeScale = 1
  if self.handle then self.handle:Release() end
  self.handle = nil
  if current == self then current = nil end
  print("battle closed")
end

-- The background components call these by name.
BGMoveEvent = {
  CreatNpcEnd = function() if current then current:EnemyMet() end end,
  BattleMoveStop = function() if current then current:FieldClear() end end,
  SetBgMoveSpeed = function() end,
}

return BattleView
