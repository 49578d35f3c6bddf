-- The lobby's store: a button that opens a panel listing the store's products with the prices the store gave (the
-- desktop's sandbox store sells them without real money), a click on a product buys it through the SDK facade, and
-- host event 940 (the credited order) marks the product on the panel. A receipt is never logged or shown: the panel
-- and the log name only the product.

local ui = require("common.ui")
local panels = require("lobby.panels")

local Store = {}

local ROW_HEIGHT = 44
local PANEL_LEFT, PANEL_WIDTH = 40, 440

-- Row colours: a product for sale, one being bought, one credited.
local FOR_SALE = { 0.16, 0.24, 0.42 }
local BUYING = { 0.45, 0.35, 0.12 }
local CREDITED = { 0.85, 0.62, 0.1 }

local say = function() end
local panel, panelRt, status
local rows = {}
local shown = false
local waitTimer

local function paint(entry, colour)
  entry.image.color = Engine.Color(colour[1], colour[2], colour[3], 1)
end

local function setStatus(text)
  if status then
    OrvUI.OrvText.Create(status.gameObject):SetText(text, "en")
  end
end

-- The store's products as { id, price } pairs, in the store's order; nil while the store has not answered yet.
local function products()
  local text = OrvSDKCSToLua.GetProductList()
  if text == nil or text == "" then
    return nil
  end
  local list = OrvOtherCSToLua.ParseStrToJson(text)
  if list == nil or list.Type ~= "array" then
    say("store list unreadable")
    return {}
  end
  local found = {}
  for i = 0, list.Count - 1 do
    local item = list:Get(i)
    local id = item and item:Get("ProductId")
    local price = item and item:Get("ShowPrice")
    if id ~= nil then
      found[#found + 1] = { tostring(id:ToValue()), price and tostring(price:ToValue()) or "" }
    end
  end
  return found
end

local function buy(entry)
  say("store buying", entry.id)
  paint(entry, BUYING)
  setStatus("buying " .. entry.id .. " ...")
  OrvSDKCSToLua.BuyDiamondInApp(entry.id)
end

-- One row per product, from the panel's top down under its title, each a button that buys its product.
local function fill(list)
  local parts = {}
  for i, p in ipairs(list) do
    local top = -50 - (i - 1) * ROW_HEIGHT
    local go, rt = ui.node("Product_" .. p[1], panelRt, 0, 1, 1, 1, 10, top - ROW_HEIGHT + 4, -10, top)
    local entry = { id = p[1], image = ui.image(go, FOR_SALE[1], FOR_SALE[2], FOR_SALE[3], 1) }
    local idGo, irt = ui.node("Id", rt, 0, 0, 0.62, 1)
    ui.label(irt, p[1], "en", 22, 3)
    local priceGo, prt = ui.node("Price", rt, 0.62, 0, 1, 1)
    ui.label(prt, p[2], "en", 22, 5)
    ui.button(go, function() buy(entry) end)
    rows[p[1]] = entry
    parts[#parts + 1] = p[1] .. "=" .. p[2]
  end
  setStatus(#list == 0 and "the store sells nothing" or "click a product to buy it")
  say("store products", #list, table.concat(parts, " "))
end

-- Fills the panel once the store has answered: at once when it has, else by polling every 100 ms (at most 10 s).
local function load()
  local list = products()
  if list then
    fill(list)
    return
  end
  setStatus("waiting for the store ...")
  local checks = 0
  waitTimer = OrvOtherCSToLua.SetEveryMillSecond(function(id)
    checks = checks + 1
    local found = products()
    if found or checks >= 100 then
      OrvOtherCSToLua.Remove(id)
      waitTimer = nil
      if found then
        fill(found)
      else
        setStatus("the store did not answer")
        say("store not answered")
      end
    end
  end, 100)
end

local function build(parent)
  local height = 50 + 6 * ROW_HEIGHT + 50
  panel, panelRt = panels.panel(parent, "StorePanel", "Store (sandbox)", PANEL_LEFT, PANEL_WIDTH, height)
  local statusGo, srt = ui.node("Status", panelRt, 0, 0, 1, 0, 0, 6, 0, 44)
  status = ui.label(srt, "", "en", 22, 4)
  load()
end

-- Adds the Store button at the lobby's lower left; its panel is made on the first click and shown or hidden by the
-- next ones.
function Store.Build(parent, log)
  say = log or say
  panels.button(parent, "StoreButton", "Store", 60, { 0.15, 0.55, 0.3 }, function()
    if panel == nil then
      build(parent)
      shown = true
    else
      shown = not shown
      panel:SetActive(shown)
    end
    say(shown and "store opened" or "store closed")
  end)
end

-- Takes host event 940 (a credited order: its receipt, then its product id): marks the product on the panel and
-- answers true; any other event answers false. The receipt stays out of the log and off the screen.
function Store.OnHostEvent(id, receipt, productId)
  if id ~= 940 then
    return false
  end
  productId = tostring(productId or "")
  local entry = rows[productId]
  if entry then
    paint(entry, CREDITED)
  end
  setStatus("credited: " .. (productId ~= "" and productId or "an order without a product"))
  say("store credited", productId, receipt ~= nil and receipt ~= "")
  return true
end

return Store
