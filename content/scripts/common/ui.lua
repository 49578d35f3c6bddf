-- Shared UI helpers of our scripts: rects, images, atlas icons, labels, buttons with the pressed-scale feedback, a
-- screen canvas that follows the window, a question panel and the back key (Escape on the desktop). Built only from
-- the engine's UI types and the UI, tween, audio and general facades. docs/add-a-screen.md shows how to use them.
--
--   local ui = require("common.ui")
--   local canvas = ui.canvas("MyCanvas", 110)             -- a screen canvas over the lobby's (order 100)
--   local go, rt = ui.node("Panel", canvas, 0, 0, 1, 1)    -- fills the canvas
--   ui.image(go, 0.1, 0.1, 0.1, 1)
--   ui.label(rt, "Hello", "en", 32)
--   ui.button(go, function() ... end)
--   local pop = ui.pushBack(function() ... end)           -- Escape runs this until pop() is called
--
-- Sizes are in canvas units: a canvas made by ui.canvas is 720 units high whatever the window's size (its width
-- follows the window's shape), so rects anchored to its edges follow the window.

local E, UI = Engine, Engine.UI
local V2, C = E.Vector2, E.Color

local ui = {}

-- The engine's key code of Escape, the desktop's back key.
ui.BACK_KEY = 27

-- The canvas units every screen is laid out in (the height always fits; the width follows the window's shape).
ui.REFERENCE_WIDTH = 1280
ui.REFERENCE_HEIGHT = 720

local font

-- The font every label uses: the engine's default font, looked up once.
function ui.font()
  font = font or UI.Font.GetDefault()
  return font
end

-- A rect under the parent (a transform, or nil for a root), anchored by (ax, ay)-(bx, by), with its offsets from
-- the anchors (left, bottom, right, top; 0 when left out). Returns the scene object and its rect transform.
function ui.node(name, parent, ax, ay, bx, by, left, bottom, right, top)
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

-- A plain coloured image on the object; it takes the pointer (raycast target) as images do.
function ui.image(go, r, g, b, a)
  local img = go:AddComponent(UI.Image)
  img.color = C(r, g, b, a or 1)
  return img
end

-- An icon from an atlas, by its id in the atlas configuration ("altas_conf"), placed at one anchor point (ax, ay)
-- with its offsets: hidden until the atlas bundle has answered, then shown.
function ui.icon(parent, id, ax, ay, left, bottom, right, top)
  local go = ui.node("Icon_" .. id, parent, ax, ay, ax, ay, left, bottom, right, top)
  ui.image(go, 1, 1, 1, 1)
  OrvUI.OrvImage.Create(go):setImageByName(id)
  return go
end

-- A label filling the parent (less 16 units on each side, or `left` on the left), shaped for its language ("en",
-- "in", "bn", "urdu"). anchor is the text anchor (0 upper left ... 4 middle centre ... 8 lower right; 4 by
-- default). The text stays on one line inside its rect: a text too long for it is drawn smaller (down to a third of
-- its size) rather than wrapped or drawn over its neighbours.
function ui.label(parent, text, lang, size, anchor, left)
  local go = ui.node("Label", parent, 0, 0, 1, 1, left or 16, 0, -16, 0)
  local t = go:AddComponent(UI.Text)
  t.font = ui.font()
  t.fontSize = size
  t.horizontalOverflow = UI.HorizontalWrapMode.Overflow
  t.resizeTextForBestFit = true
  t.resizeTextMaxSize = size
  t.resizeTextMinSize = math.max(6, math.floor(size / 3))
  t.alignment = anchor or 4
  t.color = C(1, 1, 1, 1)
  t.raycastTarget = false
  OrvUI.OrvText.Create(go):SetText(text, lang)
  return t
end

-- Makes the object a button that shrinks while held (the UI framework's pressed-scale feedback), pops back and
-- clicks when clicked, then runs the action. The object needs a graphic (an image) to take the pointer.
function ui.button(go, action)
  OrvUI.EventListener.Get(go, 0, 0, nil):enableClickAni(true)
  local b = go:AddComponent(UI.Button)
  b.onClick:AddListener(function()
    OrvTweenCSToLua.scaleToSp(go.transform, 1, 27, 0.2)
    OrvAudioCSToLua.PlayAudio("click", 0.5, false, nil)
    action()
  end)
  return b
end

-- A screen canvas drawn over those of lower sort order, scaled with the window (REFERENCE_HEIGHT units high), with
-- a raycaster for its buttons; makes the event system when there is none yet. Returns its transform and canvas.
function ui.canvas(name, sortingOrder)
  if UI.EventSystem.current == nil then
    E.SceneObject("EventSystem"):AddComponent(UI.EventSystem)
  end
  local go = E.SceneObject(name)
  local canvas = go:AddComponent(UI.Canvas)
  canvas.sortingOrder = sortingOrder or 0
  local scaler = go:AddComponent(UI.CanvasScaler)
  scaler.uiScaleMode = UI.CanvasScaler.ScaleMode.ScaleWithScreenSize
  scaler.referenceResolution = V2(ui.REFERENCE_WIDTH, ui.REFERENCE_HEIGHT)
  scaler.screenMatchMode = UI.CanvasScaler.ScreenMatchMode.MatchWidthOrHeight
  scaler.matchWidthOrHeight = 1
  go:AddComponent(UI.GraphicRaycaster)
  return go.transform, canvas
end

-- A question over everything under the parent: a dimmed backdrop that takes every click, a box with the text and
-- one button per answer ({ { "Quit", function() ... end }, { "Stay", function() ... end } }). Any answer closes it
-- first, then runs its function. While it is open, the back key closes it as the last answer would. Returns the
-- panel's scene object; ui.closeQuestion(panel) closes it without an answer.
function ui.question(parent, name, text, answers)
  local panel, prt = ui.node(name, parent, 0, 0, 1, 1)
  ui.image(panel, 0, 0, 0, 0.6)
  local box, brt = ui.node("Box", prt, 0.5, 0.5, 0.5, 0.5, -260, -120, 260, 120)
  ui.image(box, 0.1, 0.16, 0.3, 1)
  local textGo, trt = ui.node("Text", brt, 0, 0.5, 1, 1, 0, 0, 0, -10)
  ui.label(trt, text, "en", 32)
  local count = #answers
  local pop
  local function close()
    if pop then
      pop()
      pop = nil
    end
    panel:SetActive(false)
    E.EngineObject.Destroy(panel)
  end
  for i, answer in ipairs(answers) do
    local x = (i - (count + 1) / 2) * 200
    local b, rt = ui.node("Answer_" .. answer[1], brt, 0.5, 0, 0.5, 0, x - 90, 24, x + 90, 94)
    ui.image(b, i == 1 and 0.7 or 0.2, i == 1 and 0.15 or 0.45, i == 1 and 0.12 or 0.2, 1)
    ui.label(rt, answer[1], "en", 30)
    ui.button(b, function()
      close()
      if answer[2] then answer[2]() end
    end)
  end
  pop = ui.pushBack(function()
    local last = answers[count]
    close()
    if last and last[2] then last[2]() end
  end)
  panel.transform:SetAsLastSibling()
  return panel, close
end

-- The back key's handlers, last pushed first: Escape (which the host forwards to the scripts as a key) runs only
-- the top one. A screen pushes its "back" when it opens and pops it when it closes.
local backHandlers = {}
local listening = false

-- Makes fn the back key's handler until the returned function is called (which removes it wherever it is).
function ui.pushBack(fn)
  if not listening then
    listening = true
    OrvOtherCSToLua.AddKeyDownListener(function(key)
      if key == ui.BACK_KEY and #backHandlers > 0 then
        backHandlers[#backHandlers].fn()
      end
    end)
  end
  local entry = { fn = fn }
  backHandlers[#backHandlers + 1] = entry
  return function()
    for i = #backHandlers, 1, -1 do
      if backHandlers[i] == entry then
        table.remove(backHandlers, i)
        return
      end
    end
  end
end

return ui
