-- A Teen Patti table behind a table screen, played through the table, tween and effect facades: four seats (the
-- player's own at the near edge, three players standing at the others), an ante chip from every seat flying to the
-- pot, three cards dealt to each seat from the deck, the player's cards squeezed open by a click on one of them, and
-- on the key S the showdown: every seat's bet flies to the pot, the cards turn face up, the best hand wins, a skill
-- effect plays on the winner with a shake of the camera, the close-up camera frames the winner and the pot flies to
-- the winner; S again leaves the close-up. The deal and the ranking are sample rules; the real ones come with the
-- game's own scripts.

local E = Engine
local V2, V3 = E.Vector2, E.Vector3
local Chess, Tween, Other = OrvChessCSToLua, OrvTweenCSToLua, OrvOtherCSToLua
local Fx = require("table.fx")
local Stage = require("table.stage")

local Table = {}

-- Entity ids: the desk, the players, the cards, the chip the pot's pile starts on, the chips of the pile.
local DESK, ROLE, CARD, POT_CHIP, CHIP = 9500, 9510, 9520, 9600, 9600
local SEATS, CARDS = 4, 3
local DESK_SKIN, CARD_SKIN, CHIP_SKIN, ROLE_SKIN = 1, 2, 3, 6
local DECK = V3(-0.7, 0.02, 0.5)
local POT = V3(0.7, 0.03, 0.5)
local CARD_STEP = 0.7

-- Each seat: where its cards lie, which way they are turned, where its player stands (nil for the player's own
-- seat, nearest the camera) and the player's name.
local SEAT = {
  { cards = V3(0, 0.02, -0.85), yaw = 0, name = "You" },
  { cards = V3(-1.35, 0.02, 0.5), yaw = 90, role = V3(-2.3, 0, 0.5), name = "Ravi" },
  { cards = V3(0, 0.02, 1.75), yaw = 180, role = V3(0, 0, 2.8), name = "Meera" },
  { cards = V3(1.35, 0.02, 0.5), yaw = 270, role = V3(2.3, 0, 0.5), name = "Kabir" },
}

local say = function(...) end
local camera, restoreScreen, onClick, onKey
local ids = {}
local waiting = 0
local hand, phase, potChips, timers = {}, "", {}, {}
local onReady

-- Creates a piece and runs its set-up once it exists; the table's ready step runs once every piece exists.
local function spawn(id, skin, owner, setUp)
  ids[#ids + 1] = id
  waiting = waiting + 1
  Chess.create(Stage.Record(id, id == DESK and 1 or 3, skin, owner), function(made)
    setUp(made)
    waiting = waiting - 1
    if waiting == 0 and onReady then
      local ready = onReady
      onReady = nil
      ready()
    end
  end)
end

local function after(seconds, work)
  timers[#timers + 1] = Other.SetCountDown(seconds, function() work() end, nil)
end

-- The sample deal: a shuffle of the 52 cards seeded by the table's number, so a table always deals the same hands.
local function deal(number)
  local deck = {}
  for suit = 0, 3 do
    for rank = 1, 13 do
      deck[#deck + 1] = { rank = rank, suit = suit }
    end
  end
  local seed = number * 7919 + 17
  for i = #deck, 2, -1 do
    seed = (seed * 1103515245 + 12345) % 2147483648
    local j = seed % i + 1
    deck[i], deck[j] = deck[j], deck[i]
  end
  local hands = {}
  for seat = 1, SEATS do
    hands[seat] = {}
  end
  for k = 1, CARDS do
    for seat = 1, SEATS do
      hands[seat][k] = deck[(k - 1) * SEATS + seat]
    end
  end
  return hands
end

-- The sample ranking: trail, pure sequence, sequence, colour, pair, high card; aces high, and A-2-3 the best run
-- after A-K-Q.
local KINDS = { "high card", "pair", "colour", "sequence", "pure sequence", "trail" }

local function rankOf(cards)
  local v = {}
  for i, c in ipairs(cards) do
    v[i] = c.rank == 1 and 14 or c.rank
  end
  table.sort(v, function(a, b) return a > b end)
  local flush = cards[1].suit == cards[2].suit and cards[2].suit == cards[3].suit
  local run = (v[1] == v[2] + 1 and v[2] == v[3] + 1)
  if v[1] == 14 and v[2] == 3 and v[3] == 2 then
    run = true
  end
  local kind
  if v[1] == v[3] then
    kind = 6
  elseif run and flush then
    kind = 5
  elseif run then
    kind = 4
  elseif flush then
    kind = 3
  elseif v[1] == v[2] or v[2] == v[3] then
    kind = 2
    if v[2] == v[3] then
      v = { v[2], v[3], v[1] }
    end
  else
    kind = 1
  end
  return kind * 1000000 + v[1] * 10000 + v[2] * 100 + v[3], KINDS[kind]
end

local function cardId(seat, k)
  return CARD + (seat - 1) * CARDS + k
end

-- Where card k of a seat lies: side by side across the seat's edge.
local function cardSpot(seat, k)
  local s = SEAT[seat]
  local along = (k - 2) * CARD_STEP
  if s.yaw == 90 or s.yaw == 270 then
    return V3(s.cards.x, s.cards.y, s.cards.z + along)
  end
  return V3(s.cards.x + along, s.cards.y, s.cards.z)
end

-- The card's bend and its face from the 13 x 4 sheet (ranks across, spades, hearts, clubs, diamonds down).
local function squeezer(id, c)
  local body = Chess.GetEntityBody(id)
  local model = body and body:Find("card")
  if not model then
    return nil
  end
  local squeeze = CuoPaiAnimation.Create(model.gameObject)
  local x, y = (c.rank - 1) / 13, -0.25 * c.suit
  squeeze:SetCard(x, y, x, y)
  return squeeze
end

-- A chip for the pot's pile, stacked on the chips already there.
local function addPotChip()
  local id = CHIP + #potChips + 1
  potChips[#potChips + 1] = id
  local n = #potChips
  spawn(id, CHIP_SKIN, 0, function(made)
    Chess.Kick(made, V3(POT.x + ((n % 3) - 1) * 0.12, POT.y + math.floor(n / 3) * 0.03, POT.z + ((n % 2) - 0.5) * 0.1))
  end)
end

-- Every seat's chip flies from in front of the seat to the pot; `done` runs when all have landed.
local function chipsToPot(done)
  local left = SEATS
  for seat = 1, SEATS do
    local from = cardSpot(seat, 2)
    Fx.Path("chip", V3(from.x * 0.6 + POT.x * 0.4, 0.05, from.z * 0.6 + POT.z * 0.4), POT_CHIP, 0.5, function()
      addPotChip()
      left = left - 1
      if left == 0 and done then
        done()
      end
    end)
  end
end

-- One card a tick, seat after seat, from the deck to its spot.
local function dealCards(done)
  local order = {}
  for k = 1, CARDS do
    for seat = 1, SEATS do
      order[#order + 1] = { seat, k }
    end
  end
  local n = 0
  timers[#timers + 1] = Other.SetEveryMillSecond(function(id)
    n = n + 1
    local seat, k = order[n][1], order[n][2]
    local card = cardId(seat, k)
    Chess.SetEntityRotate(card, V3(0, SEAT[seat].yaw, 0))
    Tween.moveChessTo(card, cardSpot(seat, k), 0.3, false)
    if n == #order then
      Other.Remove(id)
      after(0.4, done)
    end
  end, 120)
end

-- The player's three cards bend open a little at a time, their faces showing under the curl.
local function squeezeOwn()
  phase = "squeezing"
  local squeezes = {}
  for k = 1, CARDS do
    squeezes[k] = squeezer(cardId(1, k), hand[1][k])
  end
  local bend = 0
  timers[#timers + 1] = Other.SetEveryMillSecond(function(id)
    bend = math.min(bend + 6, 85)
    for _, s in ipairs(squeezes) do
      s:SetBlendValue(bend)
    end
    if bend >= 85 then
      Other.Remove(id)
      phase = "squeezed"
      say("teen patti cards squeezed", hand.names[1])
    end
  end, 30)
end

local function bestSeat()
  local best, bestScore, bestKind = 1, -1, ""
  for seat = 1, SEATS do
    local score, kind = rankOf(hand[seat])
    if score > bestScore then
      best, bestScore, bestKind = seat, score, kind
    end
  end
  return best, bestKind
end

-- The winner's figure (its middle card for the player's own seat, which has none) and where the close-up camera
-- stands to frame it: ahead of it and up.
local function winnerEntity(seat)
  if SEAT[seat].role then
    return ROLE + seat, V2(2.2, 1.7)
  end
  return cardId(seat, 2), V2(-1.0, 1.8)
end

local function finish(seat)
  local target = winnerEntity(seat)
  local left = #potChips
  for _, chip in ipairs(potChips) do
    Chess.DestoryChess(chip)
  end
  potChips = {}
  Chess.SetActive(POT_CHIP, false)
  local function landed()
    left = left - 1
    if left == 0 then
      phase = "over"
      say("teen patti hand over frame", E.Time.frameCount)
    end
  end
  for _ = 1, left do
    Fx.Path("chip", POT, target, 0.6, landed)
  end
end

-- The showdown: bets to the pot, every card face up, the winner's effect, shake and close-up, then the pot to them.
local function showdown()
  phase = "showdown"
  chipsToPot(function()
    for seat = 1, SEATS do
      for k = 1, CARDS do
        local id = cardId(seat, k)
        local s = squeezer(id, hand[seat][k])
        if s then
          s:SetBlendValue(0)
        end
        Tween.rotateChessTo(id, V3(0, 0, 180), 0.3, 0)
      end
    end
    local seat, kind = bestSeat()
    say("teen patti winner", seat, hand.names[seat], kind)
    local target, view = winnerEntity(seat)
    after(0.5, function()
      Fx.Skill("fx_win", DESK, target, 1.9, 1.2, 0.6, function()
        Chess.CameraLookAtEntity(target, view, function()
          say("teen patti winner framed", seat)
          after(1.0, function() finish(seat) end)
        end)
      end, function()
        say("teen patti winner effect", seat)
      end)
    end)
  end)
end

local function clicked(x, y)
  if phase ~= "dealt" then
    return
  end
  local hit = Chess.GetHits(x, y, 100, 1 << E.LayerMask.NameToLayer("Role"))
  local id = tonumber(hit or "")
  if id ~= nil and id > CARD and id <= CARD + CARDS then
    squeezeOwn()
  end
end

-- The key S shows the hands once the player has seen their own cards; after the hand, S again leaves the close-up.
local function pressed(key)
  if key ~= E.KeyCode.S then
    return
  end
  if phase == "squeezed" then
    showdown()
  elseif phase == "over" then
    phase = "done"
    Chess.UnCameraLookAtEntity(function() say("teen patti close-up over") end)
  end
end

local function buildTable(ready)
  onReady = ready
  Chess.SetMainPos(1)
  spawn(DESK, DESK_SKIN, 0, function(id)
    Chess.Kick(id, V3(0, 0, 0.5))
    Chess.SetIndicatorDir(id, 2)
    Chess.setCutDown(id, 30)
    Chess.SetActiveDownText(id, false)
  end)
  spawn(POT_CHIP, CHIP_SKIN, 0, function(id)
    Chess.Kick(id, POT)
  end)
  for seat = 2, SEATS do
    spawn(ROLE + seat, ROLE_SKIN, seat, function(id)
      Chess.Kick(id, SEAT[seat].role)
      Chess.SetEntityRotate(id, V3(0, SEAT[seat].yaw, 0))
    end)
  end
  -- The deck: every card face down on a pile, the last dealt at the bottom.
  for seat = 1, SEATS do
    for k = 1, CARDS do
      local n = (k - 1) * SEATS + seat
      spawn(cardId(seat, k), CARD_SKIN, seat, function(id)
        Chess.Kick(id, V3(DECK.x, DECK.y + (SEATS * CARDS - n) * 0.006, DECK.z))
      end)
    end
  end
end

-- Opens the table behind the screen (its opaque background cleared so the table shows through) and starts a hand.
function Table.Open(number, screen, log)
  say = log or say
  Fx.SetLog(say)
  Table.Close()
  restoreScreen = Stage.ClearScreen(screen)
  hand = deal(number)
  hand.names = {}
  for seat = 1, SEATS do
    hand.names[seat] = SEAT[seat].name
  end
  -- Under the close-up camera, which draws over this one.
  camera = Stage.Camera(52, -1)
  onClick, onKey = clicked, pressed
  Other.AddClickListener(onClick)
  Other.AddKeyDownListener(onKey)
  phase = "opening"
  say("teen patti table opening", number)
  buildTable(function()
    say("teen patti table ready", #ids)
    say("teen patti hand began frame", E.Time.frameCount)
    phase = "ante"
    chipsToPot(function()
      dealCards(function()
        phase = "dealt"
        say("teen patti cards dealt", SEATS * CARDS)
      end)
    end)
  end)
end

-- Removes the pieces, timers and camera and gives the screen its background back.
function Table.Close()
  Chess.UnCameraLookAtEntity(nil)
  for _, id in ipairs(timers) do
    Other.Remove(id)
  end
  for _, id in ipairs(ids) do
    Chess.DestoryChess(id)
  end
  ids, waiting, potChips, timers, phase, onReady = {}, 0, {}, {}, "", nil
  if onClick then
    Other.RemoveClickListener(onClick)
    Other.RemoveKeyDownListener(onKey)
    onClick, onKey = nil, nil
  end
  Stage.Release(camera)
  camera = nil
  if restoreScreen then
    restoreScreen()
    restoreScreen = nil
  end
end

-- The sample rules, for the scripts' tests.
Table.Deal, Table.Rank = deal, rankOf

return Table
