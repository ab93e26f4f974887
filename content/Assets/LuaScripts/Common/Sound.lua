-- The game's sound through SoundManager: the player's volumes and mute kept in the device preferences,
-- the lobby music and the click of the buttons. SoundManager starts silent, so Apply runs at start.

local Sound = {}

Sound.MUSIC = "Audio/lobby_tune"
Sound.CLICK = "Audio/click"

local MUSIC_KEY, EFFECT_KEY, MUTE_KEY = "sound_music_volume", "sound_effect_volume", "sound_mute"
local DEFAULT_VOLUME = 0.8

-- Volumes are kept as texts, so that a setting never made reads as empty and gets the default.
local function stored(key)
  return tonumber(CS.LocalData.Instance:GetString(key)) or DEFAULT_VOLUME
end

function Sound.MusicVolume() return stored(MUSIC_KEY) end
function Sound.EffectVolume() return stored(EFFECT_KEY) end
function Sound.Muted() return CS.LocalData.Instance:GetString(MUTE_KEY) == "1" end

function Sound.SetMusicVolume(value)
  CS.SoundManager.Instance.VolumeBGM = value
  CS.LocalData.Instance:SetString(MUSIC_KEY, string.format("%.2f", value))
end

function Sound.SetEffectVolume(value)
  CS.SoundManager.Instance.VolumeEffect = value
  CS.LocalData.Instance:SetString(EFFECT_KEY, string.format("%.2f", value))
end

function Sound.SetMuted(muted)
  local manager = CS.SoundManager.Instance
  manager.BgmMute = muted
  manager.EffectMute = muted
  CS.LocalData.Instance:SetString(MUTE_KEY, muted and "1" or "0")
end

-- Puts the stored settings on SoundManager.
function Sound.Apply()
  local manager = CS.SoundManager.Instance
  manager.VolumeBGM = Sound.MusicVolume()
  manager.VolumeEffect = Sound.EffectVolume()
  manager.BgmMute = Sound.Muted()
  manager.EffectMute = Sound.Muted()
end

function Sound.PlayMusic()
  CS.SoundManager.Instance:PlayBGM(Sound.MUSIC)
end

function Sound.Click()
  CS.SoundManager.Instance:PlaySound(Sound.CLICK)
end

return Sound
