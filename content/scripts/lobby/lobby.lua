-- A lobby drawn by the scripts: a header with the player's name and coins, a scrolling list of game tables with
-- their names in English, Hindi, Bengali and Urdu, and a table screen where three cards are dealt with tweens and a
-- back button returns. Built from the engine's UI types and the UI, app UI, tween and audio facades.

local E, UI = Engine, Engine.UI
local V2, V3, C = E.Vector2, E.Vector3, E.Color

local Lobby = {}

local ROWS = 1000
local ROW_HEIGHT = 96
local LIST_TOP = 130
local LIST_WIDTH = 1200
local LIST_HEIGHT = 570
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
local font

-- A rect under the parent, anchored by (ax, ay)-(bx, by), with its offsets from the anchors.
local function node(name, parent, ax, ay, bx, by, left, bottom, right, top)
  local go = E.SceneObject(name)
  local rt = go:AddComponent(E.RectTransform)
  if parent then
    rt:SetParent(parent, false)
  end
  rt.anchorMin = V2(ax, ay)
  rt.anchorMax = V2(bx, by)
  rt.offsetMin = V2(left or 0, bottom or 0)
  rt.offsetMax = V2(right or 0, top or 0)
  return go, rt
end

local function image(go, r, g, b, a)
  local img = go:AddComponent(UI.Image)
  img.color = C(r, g, b, a or 1)
  return img
end

-- An icon from the lobby's atlas, by its id in the atlas configuration ("altas_conf"): hidden until the atlas
-- bundle has answered, then shown at the icon's rect.
local function icon(parent, id, ax, ay, left, bottom, right, top)
  local go = node("Icon_" .. id, parent, ax, ay, ax, ay, left, bottom, right, top)
  image(go, 1, 1, 1, 1)
  OrvUI.OrvImage.Create(go):setImageByName(id)
  return go
end

local function label(parent, text, lang, size, anchor, left)
  local go = node("Label", parent, 0, 0, 1, 1, left or 16, 0, -16, 0)
  local t = go:AddComponent(UI.Text)
  t.font = font
  t.fontSize = size
  t.alignment = anchor or 4
  t.color = C(1, 1, 1, 1)
  OrvUI.OrvText.Create(go):SetText(text, lang)
  return t
end

-- A button that shrinks while held (the UI framework's pressed-scale feedback), pops and clicks when clicked, then
-- runs the action.
local function button(go, action)
  OrvUI.EventListener.Get(go, 0, 0, nil):enableClickAni(true)
  local b = go:AddComponent(UI.Button)
  b.onClick:AddListener(function()
    OrvTweenCSToLua.scaleToSp(go.transform, 1, 27, 0.2)
    OrvAudioCSToLua.PlayAudio("click", 0.5, false, nil)
    action()
  end)
  return b
end

local canvas, lobbyRoot, tableRoot, cardsRoot

local function showLobby()
  tableRoot:SetActive(false)
  lobbyRoot:SetActive(true)
  OrvAppUICSToLua.setTransAlpha(lobbyRoot.transform, 0)
  OrvTweenCSToLua.transDOFade(lobbyRoot.transform, 1, 0.3, 0, nil, nil)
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
  dealCards(number)
  require("table.mahjong").Open(number, tableRoot, say)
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
  local nameGo = node("Name", rt, 0, 0, 0.5, 1, 120, 0, 0, 0)
  label(nameGo.transform, name, "en", 34, 3)
  local coinsGo, crt = node("Coins", rt, 0.5, 0, 1, 1, 0, 0, -20, 0)
  label(crt, coins .. " coins", "en", 30, 5)
  icon(crt, "coin", 1, 0.5, -270, -24, -222, 24)
end

-- The table list: a fixed-size view whose content is a recycling list of ROWS rows, made of ROW_OBJECTS row objects
-- that are rewritten (name shaped for its language) as they come into view. Rows are 1-based, as the list gives them.
local function buildList(parent)
  local scrollGo, srt = node("Tables", parent, 0, 1, 0, 1, 40, -LIST_TOP - LIST_HEIGHT, 40 + LIST_WIDTH, -LIST_TOP)
  image(scrollGo, 0, 0, 0, 0.25)
  scrollGo:AddComponent(UI.RectMask2D)
  local scroll = scrollGo:AddComponent(UI.ScrollRect)
  scroll.horizontal = false
  scroll.vertical = true
  scroll.scrollSensitivity = 40
  local content, crt = node("Content", srt, 0, 1, 0, 1, 0, 0, 0, 0)
  crt.sizeDelta = V2(LIST_WIDTH, LIST_HEIGHT)
  local template, trt = node("Row", crt, 0, 1, 0, 1)
  trt.sizeDelta = V2(LIST_WIDTH, ROW_HEIGHT)

  -- Each row object keeps its background, its shaped name and the row it shows now.
  local rows = {}
  local function onInit(go)
    local face = node("Face", go.transform, 0, 0, 1, 1, 8, 8, -8, -8)
    local entry = { image = image(face, 0.1, 0.45, 0.15, 1), row = 0 }
    icon(face.transform, "chip", 0, 0.5, 16, -28, 72, 28)
    local t = label(face.transform, "", "en", 32, 3, 88)
    entry.text = OrvUI.OrvText.Create(t.gameObject)
    button(face, function() openTable(entry.row) end)
    rows[go.name] = entry
  end
  local function onUpdate(slot, row, go)
    local entry = rows[go.name]
    entry.row = row
    local shade = (row % 2 == 0) and 0.22 or 0.28
    entry.image.color = C(0.1, shade + 0.2, 0.15, 1)
    local name = NAMES[(row - 1) % #NAMES + 1]
    entry.text:SetText(name[1] .. " " .. row, name[2])
  end
  local list = OrvUI.LimitScrollControl.Create(content)
  list:Initilize(template, ROW_OBJECTS, ROWS, onInit, onUpdate)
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
  button(back, function()
    say("back to lobby")
    require("table.mahjong").Close()
    showLobby()
  end)
  root:SetActive(false)
  return root, cards
end

-- Builds the screens over everything else and shows the lobby with its entry fade.
function Lobby.Open(log)
  say = log or say
  font = UI.Font.GetDefault()
  if UI.EventSystem.current == nil then
    E.SceneObject("EventSystem"):AddComponent(UI.EventSystem)
  end
  local canvasGo = E.SceneObject("LobbyCanvas")
  canvas = canvasGo:AddComponent(UI.Canvas)
  canvas.sortingOrder = 100
  canvasGo:AddComponent(UI.GraphicRaycaster)
  local croot = canvasGo.transform
  lobbyRoot = node("Lobby", croot, 0, 0, 1, 1)
  image(lobbyRoot, 0.05, 0.2, 0.12, 1)
  buildHeader(lobbyRoot.transform)
  buildList(lobbyRoot.transform)
  tableRoot, cardsRoot = buildTable(croot)
  LoadingExtend.InitLuaStateRefresh(1, "")
  LoadingExtend.ShowLoading(false)
  showLobby()
  say("lobby shown", ROWS)
end

return Lobby
