-- Small helpers that build UI objects through the binding: a node with a rect transform, images and labels.

local Ui = {}

-- Canvas units one notch of the mouse wheel scrolls a list (a scroll view's own default is one unit, which
-- on these 1080 x 1920 screens barely moves it).
Ui.WHEEL_STEP = 60

-- A new object with a rect transform under parent (a transform), centred, of the given size.
function Ui.Node(name, parent, x, y, width, height)
  local obj = CS.SceneObject(name, CS.RectTransform)
  local rect = obj.Transform
  rect:SetParent(parent, false)
  rect.AnchoredPosition = CS.Vector2(x or 0, y or 0)
  rect.SizeDelta = CS.Vector2(width or 100, height or 100)
  return obj
end

-- Stretches an object over its whole parent.
function Ui.Fill(obj)
  local rect = obj.Transform
  rect.AnchorMin = CS.Vector2(0, 0)
  rect.AnchorMax = CS.Vector2(1, 1)
  rect.SizeDelta = CS.Vector2(0, 0)
  rect.AnchoredPosition = CS.Vector2(0, 0)
  return obj
end

function Ui.Image(obj, r, g, b, a)
  local image = obj:AddComponent(CS.Image)
  image.Color = CS.Color(r, g, b, a or 1)
  return image
end

function Ui.Label(obj, size, r, g, b)
  local text = obj:AddComponent(CS.Text)
  text.FontSize = size
  text.Alignment = CS.TextAnchor.MiddleCenter
  text.Color = CS.Color(r or 1, g or 1, b or 1, 1)
  return text
end

-- A coloured button with a centred label child named name .. "Label" (both "_"-named parts for the binder).
function Ui.Button(name, parent, x, y, width, height, r, g, b, labelSize)
  local button = Ui.Node(name, parent, x, y, width, height)
  Ui.Image(button, r, g, b)
  button:AddComponent(CS.Button)
  Ui.Label(Ui.Node(name .. "Label", button.Transform, 0, 0, width - 20, height - 10), labelSize)
  return button
end

-- Makes root one view for the screen table self: the view binder hands the "_"-named parts to
-- self.parts and self.types, and self.OnDestory runs when root is destroyed.
function Ui.Bind(self, root)
  self.root = root
  self.view = root:AddComponent(CS.MVC.ViewWindow)
  self.view:FindUI()
  self.parts, self.types = {}, {}
  self.view:DictToLuaTable(self.parts, self.types)
  self.view:SetOnDestory(self)
  return self
end

-- The component of a view's part by its type name, from the tables the view binder filled
-- (view.parts and view.types, see ViewBase.DictToLuaTable).
function Ui.Part(view, name, typeName)
  local types = view.types[name] or {}
  for i = 1, #types do
    if types[i] == typeName then return view.parts[name][i] end
  end
  error("no " .. typeName .. " on " .. name)
end

return Ui
