-- The font record: the host takes the first entry. zh_font serves every language but English.

ConfigManager = ConfigManager or {}

ConfigManager.CfgLanguagefont = {
  { id = 1, zh_font = "DroidSansFallbackFull", en_font = "DejaVuSans" },
}
