-- The texts of the game, in Chinese and English. The host reads LocalManager.languageTab after the
-- entry module has run: each group is a list of { id, zh_cn, en_us }; "{0}" marks an argument.

LocalManager = LocalManager or {}

LocalManager.languageTab = {
  login = {
    { id = "login_title", zh_cn = "塔恩威克", en_us = "Tarnwick" },
    { id = "login_start", zh_cn = "开始", en_us = "Start" },
    { id = "login_hint", zh_cn = "点击开始，通过渠道登录", en_us = "Tap start to log in with the operator" },
    { id = "login_waiting", zh_cn = "正在等待渠道登录…", en_us = "Waiting for the operator's login…" },
    { id = "login_done", zh_cn = "登录成功：{0}", en_us = "Logged in: {0}" },
    { id = "login_enter", zh_cn = "进入大厅", en_us = "Enter the lobby" },
  },
  lobby = {
    { id = "lobby_title", zh_cn = "塔恩威克大厅", en_us = "Tarnwick Lobby" },
    { id = "lobby_welcome", zh_cn = "欢迎回来，冒险者！", en_us = "Welcome back, adventurer!" },
    { id = "lobby_tap", zh_cn = "点我", en_us = "Tap me" },
    { id = "lobby_clicks", zh_cn = "已点击 {0} 次", en_us = "Clicked {0} times" },
    { id = "lobby_frames", zh_cn = "脚本运行中：第 {0} 帧", en_us = "Scripts at work: frame {0}" },
    { id = "lobby_chat", zh_cn = "聊天", en_us = "Chat" },
    { id = "lobby_mail", zh_cn = "邮件", en_us = "Mail" },
    { id = "lobby_shop", zh_cn = "商店", en_us = "Shop" },
    { id = "lobby_settings", zh_cn = "设置", en_us = "Settings" },
    { id = "lobby_language_later", zh_cn = "重新启动后生效", en_us = "Takes effect at the next start" },
  },
  chat = {
    { id = "chat_title", zh_cn = "聊天室", en_us = "Chat room" },
    { id = "chat_state", zh_cn = "连接：{0}", en_us = "Connection: {0}" },
    { id = "chat_say", zh_cn = "发言", en_us = "Say" },
    { id = "chat_drop", zh_cn = "断线", en_us = "Drop" },
    { id = "chat_back", zh_cn = "返回", en_us = "Back" },
  },
  mail = {
    { id = "mail_title", zh_cn = "邮件（{0} 封）", en_us = "Mail ({0})" },
    { id = "mail_from", zh_cn = "第 {0} 封邮件", en_us = "Mail no. {0}" },
    { id = "mail_subject_1", zh_cn = "每日登录奖励已送达", en_us = "Your daily login reward is here" },
    { id = "mail_subject_2", zh_cn = "公会邀请你加入", en_us = "A guild invites you to join" },
    { id = "mail_subject_3", zh_cn = "维护补偿：金币 x100", en_us = "Maintenance gift: 100 coins" },
    { id = "mail_subject_4", zh_cn = "活动即将开始", en_us = "An event starts soon" },
    { id = "mail_back", zh_cn = "返回", en_us = "Back" },
  },
  shop = {
    { id = "shop_title", zh_cn = "商店", en_us = "Shop" },
    { id = "shop_good", zh_cn = "商品 {0}", en_us = "Item {0}" },
    { id = "shop_price", zh_cn = "{0} 金币", en_us = "{0} coins" },
    { id = "shop_weapons", zh_cn = "武器", en_us = "Weapons" },
    { id = "shop_potions", zh_cn = "药水", en_us = "Potions" },
    { id = "shop_gems", zh_cn = "宝石", en_us = "Gems" },
    { id = "shop_back", zh_cn = "返回", en_us = "Back" },
  },
  settings = {
    { id = "settings_title", zh_cn = "设置", en_us = "Settings" },
    { id = "settings_music", zh_cn = "音乐音量", en_us = "Music volume" },
    { id = "settings_effect", zh_cn = "音效音量", en_us = "Effect volume" },
    { id = "settings_mute", zh_cn = "静音", en_us = "Mute" },
    { id = "settings_log", zh_cn = "显示日志", en_us = "Show the log" },
    { id = "settings_repair", zh_cn = "修复文件", en_us = "Repair files" },
    { id = "settings_switch", zh_cn = "切换服务器", en_us = "Switch server" },
    { id = "settings_server", zh_cn = "当前服务器：{0}", en_us = "Server: {0}" },
    { id = "settings_back", zh_cn = "返回", en_us = "Back" },
  },
}
