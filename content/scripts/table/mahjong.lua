-- The 3D mahjong table behind a table screen, built through the table facade: the desk with its countdown, seat
-- indicator and play-detail plate, the player's hand of thirteen tiles dealt from the wall (faces and a wild corner
-- set by the facade), a die that rolls and a card squeezed half open, seen by a camera this script makes. Then a
-- fourteenth tile is drawn and the discard candidates of the analysis get the ready-hand mark. A click on a tile
-- (found by GetHits) raises it with the tween facade; a second click lowers it. The key D discards the raised tile:
-- a pick-up effect arcs it onto the desk, and the tiles the hand then waits for are laid out face up with the mark. The hand and the rules (table/mjrules.lua) are sample content.

local E = Engine
local V3 = E.Vector3
local Chess, Tween = OrvChessCSToLua, OrvTweenCSToLua
local Fx = require("table.fx")
local Rules = require("table.mjrules")
local Stage = require("table.stage")

local Table = {}

local DESK, DICE, CARD, TILE, WAIT = 9000, 9001, 9002, 9100, 9200
local HAND = 13
local DRAWN = HAND + 1
-- The hand as tile codes (suit x 10 - 10 + rank): characters 1 to 9 and dots 1 to 4; the drawn tile is dots 5.
local CODES = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 13, 14, 15 }
-- The wall the deal starts from, where a discard lies, and the middle of the row of waiting tiles: left and right of
-- the table screen's own cards.
local WALL_Z, DISCARD, WAIT_X, WAIT_Z = 1.9, V3(-1.45, 0.03, -0.7), 1.45, -0.7
local TILE_SKIN, DESK_SKIN, DICE_SKIN, CARD_SKIN = 4, 1, 5, 2
local TILE_Y, TILE_Z, TILE_STEP = 0.12, -1.35, 0.19

local say = function(...) end
local dealt = false
local dealHand
local camera, restoreScreen, onClick
local ids = {}
local raised = {}
local waiting = 0
-- The tiles in the hand, left to right (entity ids), and the timers of the deal.
local inHand, timers = {}, {}

-- Creates a piece and runs the set-up once it exists; the table is ready when every piece is.
local function spawn(id, kind, skin, owner, setUp)
  ids[#ids + 1] = id
  waiting = waiting + 1
  Chess.create(Stage.Record(id, kind, skin, owner), function(made)
    setUp(made)
    waiting = waiting - 1
    if waiting == 0 and not dealt then
      dealt = true
      say("mahjong table ready", #ids)
      dealHand()
    end
  end)
end

local function tileX(i)
  return (i - (HAND + 1) / 2) * TILE_STEP
end

-- A tile's face in the sheet: characters 1-9 are 11-19 there, dots 21-29 (its number is the code plus 10).
local function faceOf(code)
  return code + 10
end

local function codeOf(id)
  return CODES[id - TILE]
end

local function buildTable()
  Chess.SetMainPos(1)
  spawn(DESK, 1, DESK_SKIN, 0, function(id)
    Chess.Kick(id, V3(0, 0, 0.5))
    Chess.SetIndicatorTextDir(id, 0)
    Chess.setCutDown(id, 120)
    Chess.SetIndicatorDir(id, 2)
    Chess.SetPlayDetail(id, "desk_rule")
    Chess.ChangeDeskColor(id, "255,255,255,255")
    Chess.UpStrip(id)
  end)
  -- Every tile starts on the wall at the far side; the deal brings the first thirteen to the hand.
  for i = 1, DRAWN do
    spawn(TILE + i, 3, TILE_SKIN, 1, function(id)
      Chess.Kick(id, V3(tileX(i), TILE_Y, WALL_Z))
      Chess.SetEntityRotate(id, V3(-55, 180, 0))
      Chess.ChangeCardImage(id, string.format("mjfac%02d", faceOf(CODES[i])))
      Chess.initLightDir(id)
      if i == 5 then
        Chess.ChangeCardCorner(id, "common_lai")
      else
        Chess.ChangeCardCorner(id, "common_snone")
      end
    end)
  end
  spawn(DICE, 2, DICE_SKIN, 0, function(id)
    Chess.Kick(id, V3(1.5, 0, 1.2))
    Chess.PlayAnimator(id, 1)
    Tween.rotateChessTo(id, V3(270, 450, 90), 1.2, 1)
  end)
  spawn(CARD, 3, CARD_SKIN, 0, function(id)
    Chess.Kick(id, V3(-1.5, 0.01, 1.2))
    local body = Chess.GetEntityBody(id)
    local card = body and body:Find("card")
    if card then
      local squeeze = CuoPaiAnimation.Create(card.gameObject)
      squeeze:SetBlendValue(90)
      -- The face of the seven of hearts from the 13 x 4 card sheet on both face materials.
      squeeze:SetCard(6 / 13, -0.25, 6 / 13, -0.25)
      say("card squeezed")
    end
  end)
end

-- A click on a tile of the hand raises it (or lowers a raised one).
local function slotOf(id)
  for k, t in ipairs(inHand) do
    if t == id then
      return k
    end
  end
  return nil
end

local function codesInHand()
  local codes = {}
  for k, id in ipairs(inHand) do
    codes[k] = codeOf(id)
  end
  return codes
end

-- The analysis shown on the tiles: the ready-hand mark on every tile whose discard leaves a waiting hand.
local function markDiscards()
  local list, candidates = Rules.DiscardTiles(codesInHand()), {}
  for _, code in ipairs(list) do
    candidates[code] = true
  end
  for _, id in ipairs(inHand) do
    Chess.ChangeTingCorner(id, candidates[codeOf(id)] and "common_ting" or "")
  end
  say("mahjong discard candidates", table.concat(list, " "))
end

-- The deal: one tile from the wall to the hand every tick, then the fourteenth drawn a little apart.
function dealHand()
  local n = 0
  timers[#timers + 1] = OrvOtherCSToLua.SetEveryMillSecond(function(timer)
    n = n + 1
    local id = TILE + n
    inHand[#inHand + 1] = id
    local slot = n
    if slot < DRAWN then
      Tween.moveChessLocalToHasHand(id, V3(tileX(slot), TILE_Y, TILE_Z), 0.25, false, function()
        if slot == HAND then
          say("mahjong hand dealt", HAND)
        end
      end, nil)
      return
    end
    OrvOtherCSToLua.Remove(timer)
    Tween.moveChessLocalToHasHand(id, V3(tileX(DRAWN) + 0.08, TILE_Y, TILE_Z), 0.25, false, function()
      say("mahjong tile drawn", codeOf(id))
      markDiscards()
    end, nil)
  end, 60)
end

-- The tiles the hand waits for, face up in a row on the desk with the ready-hand mark.
local function showWaiting()
  local wait = Rules.WaitingTiles(codesInHand())
  for k, code in ipairs(wait) do
    spawn(WAIT + k, 3, TILE_SKIN, 1, function(id)
      Chess.Kick(id, V3(WAIT_X + (k - (#wait + 1) / 2) * TILE_STEP, 0.03, WAIT_Z))
      Chess.SetEntityRotate(id, V3(-90, 180, 0))
      Chess.ChangeCardImage(id, string.format("mjfac%02d", faceOf(code)))
      Chess.ChangeCardCorner(id, "common_snone")
      Chess.ChangeTingCorner(id, "common_ting")
      Chess.initLightDir(id)
    end)
  end
  say("mahjong waiting", table.concat(wait, " "))
end

-- The key D: the raised tile leaves the hand in a pick-up arc to its place left on the desk, where it lies face up;
-- the rest close up and the tiles they wait for are shown.
local function discard(key)
  if key ~= E.KeyCode.D or #inHand ~= DRAWN then
    return
  end
  local id
  for _, t in ipairs(inHand) do
    if raised[t] then
      id = t
    end
  end
  if not id then
    return
  end
  table.remove(inHand, slotOf(id))
  raised[id] = nil
  table.sort(inHand, function(a, b) return codeOf(a) < codeOf(b) end)
  for k, t in ipairs(inHand) do
    Chess.ChangeTingCorner(t, "")
    Tween.moveChessLocalTo(t, V3(tileX(k), TILE_Y, TILE_Z), 0.2, false)
  end
  -- The tile waits hidden at its place on the desk while the effect flies to just above it (its raise, which may
  -- still be running, stopped first).
  Tween.KillChess(id, false)
  local from = Chess.GetEntityPos(id)
  Chess.ChangeTingCorner(id, "")
  Chess.Kick(id, DISCARD)
  Chess.SetEntityRotate(id, V3(-90, 180, 0))
  Chess.SetActive(id, false)
  say("mahjong discard", codeOf(id))
  Fx.PickUp("mahjong", from, id, 1.2, function()
    Chess.SetActive(id, true)
    say("mahjong discarded", codeOf(id))
    showWaiting()
  end)
end

local function clicked(x, y)
  local hit = Chess.GetHits(x, y, 100, 1 << E.LayerMask.NameToLayer("Role"))
  local id = tonumber(hit or "")
  local k = id and slotOf(id)
  if k == nil then
    return
  end
  raised[id] = not raised[id]
  local lift = raised[id] and 0.2 or 0
  local x0 = k == DRAWN and tileX(DRAWN) + 0.08 or tileX(k)
  Tween.moveChessLocalTo(id, V3(x0, TILE_Y + lift, TILE_Z), 0.2, false)
  say(raised[id] and "tile raised" or "tile lowered", id)
end

-- The key C steps the table cameras: the player camera turning to the desk with the shadow on it, the close-up of
-- a tile with the desk blurred behind, back, then the grey screen on and off.
local step, onKey = 0, nil
local function cameraStep(key)
  if key ~= E.KeyCode.C then
    return
  end
  step = step % 4 + 1
  if step == 1 then
    Chess.CreateMainCamera(13, 5)
    camera.fieldOfView, camera.depth = 25, -1
    Chess.CreateFollowCamera(DESK)
    Chess.LookAtPlayerBackAni(0, 50, 13, 2, false)
    OrvAppUICSToLua.ChangeLayer(Chess.GetEntityBody(DESK).gameObject, "Ground")
    Chess.CreateShadow(TILE + 7)
  elseif step == 2 then
    Chess.CameraLookAtEntity(TILE + 7, E.Vector2(0.3, 2.2), function() say("tile framed") end)
  elseif step == 3 then
    Chess.UnCameraLookAtEntity(function() say("close-up over") end)
    Chess.setCameraGray(true)
  else
    Chess.setCameraGray(false)
    OrvOtherCSToLua.LoadSceneAni(function() say("scene wave") end)
  end
  say("camera step", step)
end

-- Opens the table behind the screen: its opaque background is cleared so the 3D table shows through.
function Table.Open(number, screen, log)
  say = log or say
  Table.Close()
  restoreScreen = Stage.ClearScreen(screen)
  camera = Stage.Camera(60)
  buildTable()
  onClick, onKey = clicked, function(key)
    cameraStep(key)
    discard(key)
  end
  Fx.SetLog(say)
  OrvOtherCSToLua.AddClickListener(onClick)
  OrvOtherCSToLua.AddKeyDownListener(onKey)
  say("mahjong table opening", number)
end

-- Removes the pieces and the camera and gives the screen its background back.
function Table.Close()
  Chess.UnCameraLookAtEntity(nil)
  for _, id in ipairs(ids) do
    Chess.DestoryChess(id)
  end
  for _, timer in ipairs(timers) do
    OrvOtherCSToLua.Remove(timer)
  end
  ids, raised, waiting, inHand, timers, dealt = {}, {}, 0, {}, {}, false
  if onClick then
    OrvOtherCSToLua.RemoveClickListener(onClick)
    OrvOtherCSToLua.RemoveKeyDownListener(onKey)
    onClick, onKey, step = nil, nil, 0
  end
  Stage.Release(camera)
  camera = nil
  if restoreScreen then
    restoreScreen()
    restoreScreen = nil
  end
end

return Table
