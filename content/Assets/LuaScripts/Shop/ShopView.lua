-- The shop screen: a grid of goods with prices in a recycling grid (UIDynamic), and below it a list of
-- sections, each a header and its goods, in a list of several row templates (VerticalScrollView).
-- Both keep objects only for what is near the view and reuse the rest.

local Ui = require("Common.Ui")

local ShopView = {}
ShopView.__index = ShopView

local GOODS = 60
local PER_LINE = 3
local CELL_W, CELL_H, GAP = 320, 200, 20
local SECTIONS = { "shop_weapons", "shop_potions", "shop_gems" }
local PER_SECTION = 6

-- Prices the way a server would send them: fixed per good.
local function price(number)
  return 50 + (number * 37) % 450
end

local function label(parent, name, y, size, width, height, r, g, b)
  return Ui.Label(Ui.Node(name, parent, 0, y, width, height), size, r, g, b)
end

-- A scrolling area that is built hidden, so that its views wake up only once every reference is set.
local function area(parent, name, y)
  local obj = Ui.Node(name, parent, 0, y, 1000, 700)
  obj:SetActive(false)
  Ui.Image(obj, 0.16, 0.18, 0.26)
  obj:AddComponent(CS.RectMask)
  local content = Ui.Node("Content", obj.Transform, 0, 0, 1000, 0)
  return obj, content
end

local function buildGrid(parent)
  local obj, content = area(parent, "_shopGrid", 380)
  local rect = content.Transform
  rect.AnchorMin = CS.Vector2(0, 1)
  rect.AnchorMax = CS.Vector2(0, 1)
  rect.Pivot = CS.Vector2(0, 1)
  rect.AnchoredPosition = CS.Vector2(0, 0)

  local cell = Ui.Node("Good", obj.Transform, 0, 0, CELL_W, CELL_H)
  Ui.Image(cell, 0.25, 0.3, 0.42)
  label(cell.Transform, "Name", 35, 44, 300, 70)
  label(cell.Transform, "Price", -45, 40, 300, 60, 1, 0.85, 0.4)

  local scroll = obj:AddComponent(CS.ScrollRect)
  scroll.Content = rect
  scroll.Horizontal = false
  scroll.ScrollSensitivity = Ui.WHEEL_STEP
  local grid = obj:AddComponent(CS.UIDynamic)
  grid.scrollRect = scroll
  grid.content = rect
  grid.goItemPrefab = cell
  grid.arrangement = CS.Arrangement.Vertical
  grid.maxPerLine = PER_LINE
  grid.widthSpace = GAP
  grid.hegithSpace = GAP
  grid.viewCount = 5
  return obj, grid
end

local function buildSections(parent)
  local obj, content = area(parent, "_shopList", -420)
  local header = Ui.Node("Header", obj.Transform, 0, 0, 1000, 90)
  Ui.Image(header, 0.45, 0.3, 0.15)
  label(header.Transform, "Title", 0, 52, 960, 80)
  local row = Ui.Node("Row", obj.Transform, 0, 0, 1000, 120)
  Ui.Image(row, 0.22, 0.25, 0.35)
  local name = label(row.Transform, "Name", 0, 44, 960, 100)
  name.Alignment = CS.TextAnchor.MiddleLeft
  local cost = label(row.Transform, "Price", 0, 40, 960, 100, 1, 0.85, 0.4)
  cost.Alignment = CS.TextAnchor.MiddleRight

  local scroll = obj:AddComponent(CS.ScrollRect)
  scroll.Content = content.Transform
  scroll.Horizontal = false
  scroll.ScrollSensitivity = Ui.WHEEL_STEP
  local list = obj:AddComponent(CS.VerticalScrollView)
  list.prefabList:Add(header.Transform)
  list.prefabList:Add(row.Transform)
  list.space = 10
  list.topSpace = 10
  list.bottomSpace = 10
  return obj, list
end

local function build(layer)
  local root = Ui.Fill(Ui.Node("ShopWindow", layer))
  Ui.Image(root, 0.1, 0.12, 0.18)
  label(root.Transform, "_shopTitle", 840, 80, 980, 120)
  local back = Ui.Node("_shopBack", root.Transform, 0, -860, 300, 110)
  Ui.Image(back, 0.35, 0.35, 0.45)
  back:AddComponent(CS.Button)
  label(back.Transform, "_shopBackLabel", 0, 56, 290, 100)
  return root
end

function ShopView.Open()
  local layer = CS.SceneObject.Find("Layer2") or CS.SceneObject.Find("Layer1")
  local self = setmetatable({}, ShopView)
  self.OnDestory = function() self.root = nil end
  Ui.Bind(self, build(layer and layer.Transform))

  CS.LanguageWordId.SetLanguage(self:Part("_shopTitle", "Text"), "shop_title")
  CS.LanguageWordId.SetLanguage(self:Part("_shopBackLabel", "Text"), "shop_back")
  self:Part("_shopBack", "Button").OnClick:AddListener(function() self:Close() end)
  self:ShowGrid()
  self:ShowSections()
  return self
end

function ShopView:Part(name, typeName)
  return Ui.Part(self, name, typeName)
end

local function text(obj, child)
  return obj.Transform:Find(child).SceneObject:GetComponent(CS.Text)
end

-- Shows a good's name and price on a cell or row.
local function showGood(obj, number)
  CS.LanguageWordId.SetLanguage(text(obj, "Name"), "shop_good", { tostring(number) })
  CS.LanguageWordId.SetLanguage(text(obj, "Price"), "shop_price", { tostring(price(number)) })
end

-- The grid reports goods by 1-based number.
function ShopView:ShowGrid()
  local obj, grid = buildGrid(self.root.Transform)
  grid.UpdateItem = function(cell, number)
    cell.Name = "Good" .. number
    showGood(cell, number)
  end
  obj:SetActive(true)
  grid:Init(GOODS)
  self.grid = grid
end

-- One list of entries: each section's header, then its goods.
function ShopView:ShowSections()
  local entries = {}
  for s = 1, #SECTIONS do
    entries[#entries + 1] = { section = s }
    for i = 1, PER_SECTION do
      entries[#entries + 1] = { good = (s - 1) * PER_SECTION + i }
    end
  end
  local obj, list = buildSections(self.root.Transform)
  obj:SetActive(true)
  -- The template index takes a 0-based entry, the update a 1-based one.
  list:AddListener(
    function(index) return entries[index + 1].section and 0 or 1 end,
    nil,
    function(number, row)
      local entry = entries[number]
      if entry.section then
        row.Name = "Section" .. entry.section
        CS.LanguageWordId.SetLanguage(text(row, "Title"), SECTIONS[entry.section])
      else
        row.Name = "Row" .. entry.good
        showGood(row, entry.good)
      end
    end)
  list:InitScroll(#entries)
  self.list = list
end

function ShopView:Close()
  CS.EngineObject.Destroy(self.root)
end

return ShopView
