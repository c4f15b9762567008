-- What the board tells the scripts. The result flow comes with the level map; for now the calls are logged.
GamexxlCtrl = {}

-- A level ended: result "win" or "fail", the level number, the score and the stars (0 to 3).
function GamexxlCtrl.ShowSettlementPanel(result, level, score, stars)
  GamexxlCtrl.lastResult = { result = result, level = level, score = score, stars = stars }
  Debuger.Log("settlement " .. tostring(result) .. " level " .. tostring(level) .. " score " .. tostring(score) .. " stars " .. tostring(stars))
end

-- A board prop was used on a tapped piece.
function GamexxlCtrl.FinishedUseProps()
  GamexxlCtrl.propsUsed = (GamexxlCtrl.propsUsed or 0) + 1
  Debuger.Log("board prop used")
end

-- The scene-side script calls (scratch card cleared, script reel stopped) arrive here.
SceneManager = SceneManager or {}

function SceneManager.GameComplete()
  SceneManager.completed = (SceneManager.completed or 0) + 1
  Debuger.Log("game complete")
end

return GamexxlCtrl
