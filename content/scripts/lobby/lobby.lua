-- A lobby drawn by the scripts: a header with the player's name and coins, a scrolling list of game tables with
-- their names in English, Hindi, Bengali and Urdu, and a table screen where three cards are dealt with tweens and a
-- back button returns. Built from the engine's UI types and the UI, app UI, tween and audio facades, through the
-- shared helpers of common/ui.lua. The screens follow the window: the canvas is 720 units high at any window size,
-- the header spans its top and the list fills the space under it. Escape (the back key) goes back from a table and
-- asks whether to quit in the lobby.

local E, UI = Engine, Engine.UI
local V2, V3, C = E.Vector2, E.Vector3, E.Color
local ui = require("common.ui")

local Lobby = {}

local ROWS = 1000
local ROW_HEIGHT = 96
local LIST_TOP = 130
local LIST_BOTTOM = 20
local LIST_SIDE = 40
-- The list's height in canvas units: the canvas is always REFERENCE_HEIGHT units high, so the height is the same at
-- every window size (only the width follows the window).
local LIST_HEIGHT = ui.REFERENCE_HEIGHT - LIST_TOP - LIST_BOTTOM
-- Enough row objects to cover the view with one spare on each side; the list moves them as it scrolls.
local ROW_OBJECTS = math.ceil(LIST_HEIGHT / ROW_HEIGHT) + 2

-- Table names per language: the scripts' own sample content, shaped for their language when a row is written.
local NAMES = {
  { "Classic Table", "en" },
  { "क्लासिक टेबल", "in" },
  { "ক্লাসিক টেবিল", "bn" },
  { "کلاسک میز", "urdu" },
  { "Joker Table", "en" },
  { "जोकर टेबल", "in" },
  { "জোকার টেবিল", "bn" },
  { "جوکر میز", "urdu" },
}

local say = function(...) end
local node, image, icon, label, button = ui.node, ui.image, ui.icon, ui.label, ui.button

local canvas, lobbyRoot, tableRoot, cardsRoot
local popTableBack

local function showLobby()
  if popTableBack then
    popTableBack()
    popTableBack = nil
  end
  tableRoot:SetActive(false)
  lobbyRoot:SetActive(true)
  OrvAppUICSToLua.setTransAlpha(lobbyRoot.transform, 0)
  OrvTweenCSToLua.transDOFade(lobbyRoot.transform, 1, 0.3, 0, nil, nil)
end

-- The game a table row opens: even rows are Teen Patti tables, odd rows mahjong tables (sample content).
local function gameOf(number)
  return require(number % 2 == 0 and "table.teenpatti" or "table.mahjong")
end

local function backToLobby()
  say("back to lobby")
  require("table.mahjong").Close()
  require("table.teenpatti").Close()
  showLobby()
end

local function dealCards(number)
  OrvAppUICSToLua.CleanChildGo(cardsRoot)
  for i = 1, 3 do
    local card, rt = node("Card" .. i, cardsRoot.transform, 0.5, 1, 0.5, 1, -50, -190, 50, -50)
    image(card, 0.96, 0.96, 0.92, 1)
    local rank = label(rt, tostring((number + i) % 10 + 1), "en", 40, 4)
    rank.color = C(0.6, 0.05, 0.05, 1)
    -- Each card flies from the deck to its seat, one after another.
    local p = rt.localPosition
    OrvTweenCSToLua.localMoveToParamD(rt, V3(p.x - 260 + i * 130, p.y - 300, p.z), 0.35, 27, 0.15 * i, nil, nil)
  end
end

local function openTable(number)
  say("table opened", number)
  lobbyRoot:SetActive(false)
  tableRoot:SetActive(true)
  -- While the table is shown, the back key goes back to the lobby.
  popTableBack = popTableBack or ui.pushBack(backToLobby)
  -- A Teen Patti table deals its own cards on the 3D desk.
  if number % 2 == 0 then
    OrvAppUICSToLua.CleanChildGo(cardsRoot)
  else
    dealCards(number)
  end
  gameOf(number).Open(number, tableRoot, say)
end

-- The player's photo over the placeholder, fetched over HTTP when the user configuration names one ("avatar_url").
-- It stays clear until the picture has arrived; when the fetch fails the placeholder stays.
local function showPhoto(parent)
  local url = OrvOtherCSToLua.GetUserConfigByKey("avatar_url")
  if url == "" then
    say("avatar placeholder")
    return
  end
  local photo = node("Photo", parent, 0, 0, 1, 1)
  local img = image(photo, 1, 1, 1, 0)
  OrvUI.OrvImage.Create(photo):setImageByWeb(url)
  local checks = 0
  OrvOtherCSToLua.SetEveryMillSecond(function(id)
    checks = checks + 1
    if img.sprite ~= nil then
      img.color = C(1, 1, 1, 1)
      say("avatar shown")
      OrvOtherCSToLua.Remove(id)
    elseif checks >= 100 then
      say("avatar not fetched; placeholder kept")
      OrvOtherCSToLua.Remove(id)
    end
  end, 100)
end

-- The header across the top: the avatar at the left, the player's name after it in the left half, the coins in
-- the right half with their icon at the right edge. Each text has its own half whatever the window's width; a text
-- too long for it is drawn smaller rather than over an icon.
local function buildHeader(parent)
  local header, rt = node("Header", parent, 0, 1, 1, 1, 0, -110, 0, 0)
  image(header, 0.08, 0.12, 0.3, 1)
  local avatar, art = node("Avatar", rt, 0, 0.5, 0, 0.5, 20, -40, 100, 40)
  image(avatar, 0.9, 0.65, 0.15, 1)
  local name = OrvOtherCSToLua.GetUserConfigByKey("player_name")
  if name == "" then name = "Asha" end
  local coins = OrvOtherCSToLua.GetUserConfigByKey("coins")
  if coins == "" then coins = "12500" end
  label(art, string.sub(name, 1, 1), "en", 40, 4)
  showPhoto(art)
  local nameGo = node("Name", rt, 0, 0, 0.5, 1, 120, 0, -10, 0)
  label(nameGo.transform, name, "en", 34, 3, 0)
  local coinsGo, crt = node("Coins", rt, 0.5, 0, 1, 1, 10, 0, -20, 0)
  local amount = node("Amount", crt, 0, 0, 1, 1, 0, 0, -44, 0)
  label(amount.transform, coins .. " coins", "en", 30, 5, 0)
  icon(crt, "coin", 1, 0.5, -48, -24, 0, 24)
end

-- The table list: a view filling the space under the header, whose content is a recycling list of ROWS rows, made
-- of ROW_OBJECTS row objects that are rewritten (name shaped for its language) as they come into view. Rows are
-- 1-based, as the list gives them. The list also hands out the rows just past either end while the view is pulled
-- beyond them (it springs back); those rows show nothing and take no clicks.
local function buildList(parent)
  local scrollGo, srt = node("Tables", parent, 0, 0, 1, 1, LIST_SIDE, LIST_BOTTOM, -LIST_SIDE, -LIST_TOP)
  image(scrollGo, 0, 0, 0, 0.25)
  scrollGo:AddComponent(UI.RectMask2D)
  local scroll = scrollGo:AddComponent(UI.ScrollRect)
  scroll.horizontal = false
  scroll.vertical = true
  scroll.scrollSensitivity = 40
  local content, crt = node("Content", srt, 0, 1, 0, 1, 0, 0, 0, 0)
  crt.sizeDelta = V2(ui.REFERENCE_WIDTH - 2 * LIST_SIDE, LIST_HEIGHT)
  local template, trt = node("Row", crt, 0, 1, 0, 1)
  trt.sizeDelta = V2(ui.REFERENCE_WIDTH - 2 * LIST_SIDE, ROW_HEIGHT)

  -- Each row object keeps its background, its shaped name and the row it shows now.
  local rows = {}
  local function onInit(go)
    -- Rows span the list's width, whatever the window's: the list places them along the vertical only.
    local rt = go.transform
    rt.anchorMax = V2(1, 1)
    rt.sizeDelta = V2(0, ROW_HEIGHT)
    local face = node("Face", rt, 0, 0, 1, 1, 8, 8, -8, -8)
    local entry = { image = image(face, 0.1, 0.45, 0.15, 1), row = 0 }
    icon(face.transform, "chip", 0, 0.5, 16, -28, 72, 28)
    local t = label(face.transform, "", "en", 32, 3, 88)
    entry.text = OrvUI.OrvText.Create(t.gameObject)
    button(face, function()
      if entry.row >= 1 and entry.row <= ROWS then openTable(entry.row) end
    end)
    entry.face = face
    rows[go.name] = entry
  end
  local function onUpdate(slot, row, go)
    local entry = rows[go.name]
    entry.row = row
    local shown = row >= 1 and row <= ROWS
    entry.face:SetActive(shown)
    if not shown then return end
    local shade = (row % 2 == 0) and 0.22 or 0.28
    entry.image.color = C(0.1, shade + 0.2, 0.15, 1)
    local name = NAMES[(row - 1) % #NAMES + 1]
    entry.text:SetText(name[1] .. " " .. row, name[2])
  end
  local list = OrvUI.LimitScrollControl.Create(content)
  list:Initilize(template, ROW_OBJECTS, ROWS, onInit, onUpdate)
  -- The content spans the view's width too (the list sized its height for the rows).
  crt.anchorMax = V2(1, 1)
  crt.sizeDelta = V2(0, crt.sizeDelta.y)
  list:refresh()
  return scroll, list
end

local function buildTable(parent)
  local root, rt = node("TableScreen", parent, 0, 0, 1, 1)
  image(root, 0.03, 0.3, 0.16, 1)
  local cards = node("Cards", rt, 0, 0, 1, 1)
  local back, brt = node("Back", rt, 0, 1, 0, 1, 20, -90, 200, -20)
  image(back, 0.55, 0.1, 0.1, 1)
  label(brt, "Back", "en", 32, 4)
  button(back, backToLobby)
  root:SetActive(false)
  return root, cards
end

-- The lobby's back key: a question whether to quit the client (Escape again, or "Stay", keeps it running).
local function askToQuit()
  say("quit asked")
  ui.question(canvas, "QuitQuestion", "Quit RylTeenPatti?", {
    { "Quit", function()
      say("quit")
      OrvOtherCSToLua.QuitGame()
    end },
    { "Stay", function() say("quit declined") end },
  })
end

-- Builds the screens over everything else and shows the lobby with its entry fade.
function Lobby.Open(log)
  say = log or say
  canvas = ui.canvas("LobbyCanvas", 100)
  lobbyRoot = node("Lobby", canvas, 0, 0, 1, 1)
  image(lobbyRoot, 0.05, 0.2, 0.12, 1)
  buildHeader(lobbyRoot.transform)
  require("lobby.sdkheader").Build(lobbyRoot.transform, ui.font(), say)
  buildList(lobbyRoot.transform)
  require("lobby.capture").Build(lobbyRoot.transform, ui.font(), say)
  require("lobby.store").Build(lobbyRoot.transform, say)
  require("lobby.voice").Build(lobbyRoot.transform, say)
  tableRoot, cardsRoot = buildTable(canvas)
  ui.pushBack(askToQuit)
  LoadingExtend.InitLuaStateRefresh(1, "")
  LoadingExtend.ShowLoading(false)
  showLobby()
  say("lobby shown", ROWS)
end

return Lobby
