-- Pictures of the table's camera effects for the window tests, each ending the run one second after its key so the
-- run's last frame (the picture the desktop saves with --screenshot) shows it:
--   W lays the scene transition wave (OrvOtherCSToLua.LoadSceneAni) over whatever the main camera shows, one second
--     into its three;
--   S moves the projected shadow's light low over the front left of the table's middle tile, so the pieces' shadows
--     fall long on the desk behind them;
--   Q only ends the run, keeping what the table shows now (a run ends so without waiting for its frame count).

local E = Engine
local Chess = OrvChessCSToLua
local Shots = {}

-- The middle tile of the mahjong table's hand (table/mahjong.lua).
local MIDDLE_TILE = 9107

local say = function(...) end

local function quitSoon(what)
  OrvOtherCSToLua.SetCountDown(1, function()
    say("quitting", what)
    OrvOtherCSToLua.QuitGame()
  end, nil)
end

local function onKey(key)
  if key == E.KeyCode.W then
    OrvOtherCSToLua.LoadSceneAni(function() say("scene wave started") end)
    quitSoon("wave")
  elseif key == E.KeyCode.S then
    local tile = Chess.GetEntityBody(MIDDLE_TILE)
    if tile then
      Chess.CreateShadowByTransform(tile, E.Vector3(-4, 4, -6))
      say("low shadow light")
      quitSoon("shadow")
    end
  elseif key == E.KeyCode.Q then
    quitSoon("run")
  end
end

function Shots.Start(log)
  say = log or say
  OrvOtherCSToLua.AddKeyDownListener(onKey)
end

return Shots
