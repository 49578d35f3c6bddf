-- The pieces the lobby's store and voice modules share: a button along the lobby's foot, left of the Capture button,
-- and a titled panel standing on the space above those buttons.

local ui = require("common.ui")

local Panels = {}

-- The foot of the panels, just above the buttons.
Panels.BOTTOM = 90

-- A button 160 by 50 at the lobby's lower left, from `left` units off the left edge, in its colour, with its text;
-- the action runs on a click.
function Panels.button(parent, name, text, left, colour, action)
  local go, rt = ui.node(name, parent, 0, 0, 0, 0, left, 30, left + 160, 80)
  ui.image(go, colour[1], colour[2], colour[3], 1)
  ui.label(rt, text, "en", 26, 4)
  ui.button(go, action)
  return go
end

-- A dark panel of the size given, `left` units off the lobby's left edge, with its title along the top 50 units.
-- Returns its scene object and rect transform.
function Panels.panel(parent, name, title, left, width, height)
  local go, rt = ui.node(name, parent, 0, 0, 0, 0, left, Panels.BOTTOM, left + width, Panels.BOTTOM + height)
  ui.image(go, 0.05, 0.08, 0.18, 1)
  local _, trt = ui.node("Title", rt, 0, 1, 1, 1, 0, -46, 0, -4)
  ui.label(trt, title, "en", 28, 4)
  return go, rt
end

return Panels
