-- The game loop of the scripts: started once by the host, then called every frame, fixed step and focus change.
Game = {}

-- Seconds the start-up panel stays once the game's own screen is up, so the two cross without a gap.
Game.LoadingHold = 1.0

Game.frames = 0
Game.time = 0
Game.fixedSteps = 0
Game.focused = true

function Game.OnInitOK()
  Game.started = true
  GameGlobal.RegisterBoardClips()
  AdsMgr.Init()
  Debuger.Log("Game.OnInitOK")
end

function Game.Update(dt)
  Game.frames = Game.frames + 1
  Game.time = Game.time + dt
  if Network ~= nil and Network.Update ~= nil then Network.Update(dt) end
  if Game.started and not Game.loadingRemoved and Game.mainScreenAt ~= nil
      and Game.time - Game.mainScreenAt >= Game.LoadingHold then
    Game.RemoveLoadingPanel()
  end
end

-- Called by the main screen when it has taken over; until then the start-up panel stays up.
function Game.OnMainScreenReady()
  Game.mainScreenAt = Game.mainScreenAt or Game.time
end

function Game.FixedUpdate()
  Game.fixedSteps = Game.fixedSteps + 1
end

function Game.OnApplicationFocus(focus)
  Game.focused = focus
end

-- The game's own screen takes over: the start-up panel goes.
function Game.RemoveLoadingPanel()
  Game.loadingRemoved = true
  local panels = PanelManager.Instance
  if panels == nil then return false end
  local _, err = panels:ClosePanel("Loading")
  if err ~= nil then
    Debuger.LogWarning("the loading panel could not be closed: " .. tostring(err))
    return false
  end
  return true
end

return Game
