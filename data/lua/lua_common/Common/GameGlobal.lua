-- Values and helpers shared by the game modules.
GameGlobal = {}

-- The clips the board plays by name; the files live under the packaged "Sounds/".
GameGlobal.BoardClips = {
  "xxl_genprop", "xxl_hanglie", "xxl_bomb", "xxl_itemclear", "xxl_icebreak", "xxl_bubblebreak",
  "xxl_balloonbreak", "propmix_1", "propmix_2", "propmix_3", "propmix_5", "propmix_6",
}
GameGlobal.SoundFolder = "Sounds/"

-- Registers every board clip with the sound manager under its plain name; the number registered.
function GameGlobal.RegisterBoardClips()
  local sound = SoundManager.Instance
  if sound == nil then
    Debuger.LogError("no SoundManager: the board clips are not registered")
    return 0
  end
  local count = 0
  for _, name in ipairs(GameGlobal.BoardClips) do
    if sound:LoadAudioClip(name) ~= nil then
      count = count + 1   -- already known under its name
    else
      local clip = sound:LoadAudioClip(GameGlobal.SoundFolder .. name)
      if clip == nil then
        Debuger.LogWarning("board clip '" .. name .. "' not found")
      else
        local _, err = sound:Add(name, clip)
        if err ~= nil then Debuger.LogWarning("board clip '" .. name .. "': " .. tostring(err)) else count = count + 1 end
      end
    end
  end
  return count
end

return GameGlobal
