-- What the board tells the scripts: the end of a level and the use of a board prop.
GamexxlCtrl = {}

-- Names of the board props in the player's prop table, by armed number.
GamexxlCtrl.boardProps = { "钩爪", "鱼叉", "流星锤", "骰子" }

-- A level ended: result "win" or "fail", the level number, the score and the stars (0 to 3).
-- In the game the result goes to the game server, whose reply opens the result panel (a loss first offers
-- extra moves or time); on the board alone the developer result panel opens with its retry and next buttons.
function GamexxlCtrl.ShowSettlementPanel(result, level, score, stars)
  GamexxlCtrl.lastResult = { result = result, level = level, score = score, stars = stars }
  Debuger.Log("settlement " .. tostring(result) .. " level " .. tostring(level) .. " score " .. tostring(score) .. " stars " .. tostring(stars))
  local settled, taken = pcall(OrbaneToLuaSpecial.SettleLevel, tostring(result), level, score, stars)
  if not settled then Debuger.LogError("level settlement: " .. tostring(taken)) end
  if settled and taken then return end
  local won = 0
  if result == "win" then won = 1 end
  local ok, err = pcall(OrbaneToLuaSpecial.ShowResultPanel, won)
  if not ok then Debuger.LogError("result panel: " .. tostring(err)) end
end

-- The result panel's buttons.
function GamexxlCtrl.Retry()
  pcall(OrbaneToLuaSpecial.RetryLevel)
end

function GamexxlCtrl.Next()
  pcall(OrbaneToLuaSpecial.NextLevel)
end

-- A board prop was used on a tapped piece: one of it is spent from the player's props.
function GamexxlCtrl.FinishedUseProps()
  GamexxlCtrl.propsUsed = (GamexxlCtrl.propsUsed or 0) + 1
  local ok, armed = pcall(OrbaneToLuaSpecial.ArmedProp)
  local name = ok and GamexxlCtrl.boardProps[armed] or nil
  if name then
    GamexxlCtrl.usedProps = GamexxlCtrl.usedProps or {}
    GamexxlCtrl.usedProps[name] = (GamexxlCtrl.usedProps[name] or 0) + 1
    local spent, err = pcall(OrbaneToLuaSpecial.SpendProp, name)
    if not spent then Debuger.LogError("prop use: " .. tostring(err)) end
  end
  Debuger.Log("board prop used " .. tostring(name))
end

-- The scene-side script calls (scratch card cleared, script reel stopped) arrive here.
SceneManager = SceneManager or {}

function SceneManager.GameComplete()
  SceneManager.completed = (SceneManager.completed or 0) + 1
  Debuger.Log("game complete")
end

return GamexxlCtrl
