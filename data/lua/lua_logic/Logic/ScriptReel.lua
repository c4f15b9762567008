-- The script-driven reel of the developer scene "reel": fills the reel from the scene's symbol holder, runs
-- it, asks it to stop on the next symbol of a list and runs it again once it has landed. Nothing in the game
-- calls it; the scene hands over the reel and its holder and calls ScriptReel.Update every frame.
ScriptReel = {}

-- Seconds a run turns before the stop is asked, and seconds a landed reel rests before the next run.
ScriptReel.SpinSeconds = 1.5
ScriptReel.RestSeconds = 1.5

-- The symbols the runs stop on in turn, by sprite name.
ScriptReel.Stops = { "symbol_eggs", "fruit1_0_cherry", "symbol_sneak", "symbol_gold", "fruit1_3_grape" }

ScriptReel.clock = 0
ScriptReel.landed = 0
ScriptReel.state = "idle"

local function failed(what, err)
  if err == nil then return false end
  Debuger.LogError("script reel: " .. what .. ": " .. tostring(err))
  return true
end

-- The reel ends a run by calling SceneManager.GameComplete, which other scene scripts may use as well: the
-- one already there is kept and called first.
function ScriptReel.HookComplete()
  if ScriptReel.hooked then return end
  ScriptReel.hooked = true
  SceneManager = SceneManager or {}
  local before = SceneManager.GameComplete
  SceneManager.GameComplete = function(...)
    if before ~= nil then
      local ok, err = pcall(before, ...)
      if not ok then Debuger.LogError("SceneManager.GameComplete: " .. tostring(err)) end
    end
    ScriptReel.OnComplete()
  end
end

-- Takes over the reel: its symbols from the holder, then the first run. False when the reel refused them.
function ScriptReel.Start(reel, holder)
  if reel == nil or holder == nil then
    Debuger.LogError("script reel: no reel or no symbol holder")
    return false
  end
  ScriptReel.reel = reel
  ScriptReel.next = 1
  local _, err = reel:ResetContent(holder.mSprite)
  if failed("the symbols", err) then return false end
  ScriptReel.HookComplete()
  ScriptReel.Run()
  return true
end

function ScriptReel.Run()
  local reel = ScriptReel.reel
  if reel == nil then return end
  ScriptReel.state = "turning"
  ScriptReel.stopAt = ScriptReel.clock + ScriptReel.SpinSeconds
  failed("run", select(2, reel:RunGame()))
end

-- Asks the turning reel to stop on the symbol of that sprite name.
function ScriptReel.StopOn(name)
  local reel = ScriptReel.reel
  if reel == nil then return end
  ScriptReel.asked = name
  ScriptReel.state = "stopping"
  failed("stop", select(2, reel:StopGame(name)))
end

function ScriptReel.OnComplete()
  ScriptReel.landed = ScriptReel.landed + 1
  ScriptReel.state = "landed"
  ScriptReel.runAt = ScriptReel.clock + ScriptReel.RestSeconds
  Debuger.Log("script reel landed on " .. tostring(ScriptReel.asked))
end

function ScriptReel.Update(dt)
  ScriptReel.clock = ScriptReel.clock + (dt or 0)
  if ScriptReel.state == "turning" and ScriptReel.clock >= ScriptReel.stopAt then
    local stops = ScriptReel.Stops
    ScriptReel.StopOn(stops[ScriptReel.next])
    ScriptReel.next = ScriptReel.next % #stops + 1
  elseif ScriptReel.state == "landed" and ScriptReel.clock >= ScriptReel.runAt then
    ScriptReel.Run()
  end
end

return ScriptReel
