-- The mail screen: ten thousand mails in one loop scroll view. Only the rows in sight have objects;
-- rows that scroll out are parked in the view's pool and come back filled with another mail.

local Ui = require("Common.Ui")

local MailView = {}
MailView.__index = MailView

local MAILS = 10000
local ROW_WIDTH, ROW_HEIGHT = 1000, 150
local SUBJECTS = 4

local function build(layer)
  local root = Ui.Fill(Ui.Node("MailWindow", layer))
  Ui.Image(root, 0.1, 0.12, 0.18)
  Ui.Label(Ui.Node("_mailTitle", root.Transform, 0, 840, 980, 120), 80)

  -- The list: its image takes the drags, the viewport's mask cuts the rows at its edges.
  local list = Ui.Node("_mailList", root.Transform, 0, 40, ROW_WIDTH, 1460)
  Ui.Image(list, 0.16, 0.18, 0.26)
  local viewport = Ui.Fill(Ui.Node("Viewport", list.Transform))
  viewport:AddComponent(CS.RectMask)
  Ui.Node("Content", viewport.Transform, 0, 0, 0, 0)

  -- The row template, hidden: the view copies it into its pool.
  local row = Ui.Node("MailRow", list.Transform, 0, 0, ROW_WIDTH, ROW_HEIGHT)
  -- Rows touch in the view: a card a little smaller than the row keeps them apart.
  Ui.Image(Ui.Node("Card", row.Transform, 0, 0, ROW_WIDTH - 20, ROW_HEIGHT - 12), 0.24, 0.27, 0.38)
  local from = Ui.Label(Ui.Node("From", row.Transform, 0, 30, 960, 70), 48)
  from.Alignment = CS.TextAnchor.MiddleLeft
  local subject = Ui.Label(Ui.Node("Subject", row.Transform, 0, -35, 960, 60), 40, 0.75, 0.8, 0.9)
  subject.Alignment = CS.TextAnchor.MiddleLeft
  row:SetActive(false)

  local back = Ui.Node("_mailBack", root.Transform, 0, -820, 300, 150)
  Ui.Image(back, 0.35, 0.35, 0.45)
  back:AddComponent(CS.Button)
  Ui.Label(Ui.Node("_mailBackLabel", back.Transform, 0, 0, 290, 140), 56)
  return root
end

function MailView.Open()
  local layer = CS.SceneObject.Find("Layer2") or CS.SceneObject.Find("Layer1")
  local self = setmetatable({ labels = {} }, MailView)
  self.OnDestory = function() self.root = nil end
  Ui.Bind(self, build(layer and layer.Transform))

  CS.LanguageWordId.SetLanguage(self:Part("_mailTitle", "Text"), "mail_title", { tostring(MAILS) })
  CS.LanguageWordId.SetLanguage(self:Part("_mailBackLabel", "Text"), "mail_back")
  self:Part("_mailBack", "Button").OnClick:AddListener(function() self:Close() end)
  self:ShowList(self:Part("_mailList", "RectTransform"))
  return self
end

function MailView:Part(name, typeName)
  return Ui.Part(self, name, typeName)
end

function MailView:ShowList(rect)
  local obj = rect.SceneObject
  local list = obj:AddComponent(CS.LoopScrollView)
  list.Viewport = rect:Find("Viewport")
  list.Content = rect:Find("Viewport/Content")
  list.itemTemplate = rect:Find("MailRow")
  list.defaultItemSize = CS.Vector2(ROW_WIDTH, ROW_HEIGHT)
  list.poolSize = 16
  list.Horizontal = false
  list.ScrollSensitivity = Ui.WHEEL_STEP
  list:SetItemCountFunc(function() return MAILS end)
  list:SetUpdateFunc(function(index, row) self:Fill(index, row) end)
  list:UpdateData(true)
  self.list = list
end

-- The labels of a row, looked up once per pooled row.
function MailView:Labels(row)
  local labels = self.labels[row]
  if not labels then
    labels = {
      from = row:Find("From").SceneObject:GetComponent(CS.Text),
      subject = row:Find("Subject").SceneObject:GetComponent(CS.Text),
    }
    self.labels[row] = labels
  end
  return labels
end

-- Mail numbers count from 1; the view's indices from 0.
function MailView:Fill(index, row)
  local labels = self:Labels(row)
  local number = index + 1
  row.SceneObject.Name = "Mail" .. number
  CS.LanguageWordId.SetLanguage(labels.from, "mail_from", { tostring(number) })
  CS.LanguageWordId.SetLanguage(labels.subject, "mail_subject_" .. (index % SUBJECTS + 1))
end

function MailView:Close()
  CS.EngineObject.Destroy(self.root)
end

return MailView
