-- Catches the table's scene transition in a picture: the key W lays the wave (OrvOtherCSToLua.LoadSceneAni) over
-- whatever the main camera shows and ends the run one second into its three, so the run's last frame (the picture
-- the desktop saves with --screenshot) shows the wave at work.

local E = Engine
local Shots = {}

local say = function(...) end

local function onKey(key)
  if key ~= E.KeyCode.W then
    return
  end
  OrvOtherCSToLua.LoadSceneAni(function() say("scene wave started") end)
  OrvOtherCSToLua.SetCountDown(1, function()
    say("quitting under the wave")
    OrvOtherCSToLua.QuitGame()
  end, nil)
end

function Shots.Start(log)
  say = log or say
  OrvOtherCSToLua.AddKeyDownListener(onKey)
end

return Shots
