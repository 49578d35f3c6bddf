-- The 3D mahjong table behind a table screen, built through the table facade: the desk with its countdown, seat
-- indicator and play-detail plate, the player's hand of thirteen tiles (faces, a wild corner and a ready-hand mark
-- set by the facade), a die that rolls and a card squeezed half open, seen by a camera this script makes. A click
-- on a tile (found by GetHits) raises it with the tween facade; a second click lowers it.

local E = Engine
local V3 = E.Vector3
local Chess, Tween = OrvChessCSToLua, OrvTweenCSToLua

local Table = {}

local DESK, DICE, CARD, TILE = 9000, 9001, 9002, 9100
local HAND = 13
local TILE_SKIN, DESK_SKIN, DICE_SKIN, CARD_SKIN = 4, 1, 5, 2
local TILE_Y, TILE_Z, TILE_STEP = 0.12, -1.35, 0.19

local say = function(...) end
local camera, screenImage, screenColor, onClick
local ids = {}
local raised = {}
local waiting = 0

local function record(id, kind, skin, owner)
  local d = ChessData()
  d.ID = id
  d.Type = kind
  d.SkinId = skin
  d.OwnerPos = owner or 0
  return d
end

-- Creates a piece and runs the set-up once it exists; the table is ready when every piece is.
local function spawn(id, kind, skin, owner, setUp)
  ids[#ids + 1] = id
  waiting = waiting + 1
  Chess.create(record(id, kind, skin, owner), function(made)
    setUp(made)
    waiting = waiting - 1
    if waiting == 0 then
      say("mahjong table ready", #ids)
    end
  end)
end

local function tileX(i)
  return (i - (HAND + 1) / 2) * TILE_STEP
end

-- Faces of the hand: characters 1-9 (row of 11-19 in the sheet), then dots 21-24.
local function faceOf(i)
  if i <= 9 then
    return 10 + i
  end
  return 20 + (i - 9)
end

local function makeCamera()
  local go = E.SceneObject("MainCamera")
  go.tag = "MainCamera"
  camera = go:AddComponent(E.Camera)
  camera.fieldOfView = 45
  camera.backgroundColor = E.Color(0.05, 0.06, 0.1, 1)
  go.transform.position = V3(0, 5.5, -3.2)
  go.transform.eulerAngles = V3(60, 0, 0)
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
  for i = 1, HAND do
    spawn(TILE + i, 3, TILE_SKIN, 1, function(id)
      Chess.Kick(id, V3(tileX(i), TILE_Y, TILE_Z))
      Chess.SetEntityRotate(id, V3(-55, 180, 0))
      Chess.ChangeCardImage(id, string.format("mjfac%02d", faceOf(i)))
      Chess.initLightDir(id)
      if i == 5 then
        Chess.ChangeCardCorner(id, "common_lai")
      else
        Chess.ChangeCardCorner(id, "common_snone")
      end
      if i == HAND then
        Chess.ChangeTingCorner(id, "common_ting")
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
local function clicked(x, y)
  local hit = Chess.GetHits(x, y, 100, 1 << E.LayerMask.NameToLayer("Role"))
  local id = tonumber(hit or "")
  if id == nil or id <= TILE or id > TILE + HAND then
    return
  end
  local i = id - TILE
  raised[id] = not raised[id]
  local lift = raised[id] and 0.2 or 0
  Tween.moveChessLocalTo(id, V3(tileX(i), TILE_Y + lift, TILE_Z), 0.2, false)
  say(raised[id] and "tile raised" or "tile lowered", id)
end

-- Opens the table behind the screen: its opaque background is cleared so the 3D table shows through.
function Table.Open(number, screen, log)
  say = log or say
  Table.Close()
  screenImage = screen and screen:GetComponent(E.UI.Image)
  if screenImage then
    screenColor = screenImage.color
    screenImage.color = E.Color(0, 0, 0, 0)
    screenImage.raycastTarget = false
  end
  makeCamera()
  buildTable()
  onClick = clicked
  OrvOtherCSToLua.AddClickListener(onClick)
  say("mahjong table opening", number)
end

-- Removes the pieces and the camera and gives the screen its background back.
function Table.Close()
  for _, id in ipairs(ids) do
    Chess.DestoryChess(id)
  end
  ids, raised, waiting = {}, {}, 0
  if onClick then
    OrvOtherCSToLua.RemoveClickListener(onClick)
    onClick = nil
  end
  if camera then
    E.EngineObject.Destroy(camera.gameObject)
    camera = nil
  end
  if screenImage then
    screenImage.color = screenColor
    screenImage.raycastTarget = true
    screenImage = nil
  end
end

return Table
