-- The lobby header's device line and invite button, through the SDK facade: the line shows the platform tag, the
-- channel and the device id; the button puts an invite text on the clipboard, reads it back, shows what it read and
-- shares the invite (the channel agent answers with host event 1000).

local E, UI = Engine, Engine.UI
local V2, C = E.Vector2, E.Color

local SdkHeader = {}

local function rect(name, parent, ax, ay, bx, by, left, bottom, right, top)
  local go = E.SceneObject(name)
  local rt = go:AddComponent(E.RectTransform)
  rt:SetParent(parent, false)
  rt.anchorMin = V2(ax, ay)
  rt.anchorMax = V2(bx, by)
  rt.offsetMin = V2(left, bottom)
  rt.offsetMax = V2(right, top)
  return go, rt
end

local function text(go, font, size, value)
  local t = go:AddComponent(UI.Text)
  t.font = font
  t.fontSize = size
  t.alignment = 4
  t.color = C(1, 1, 1, 1)
  t.text = value
  return t
end

-- Adds the line along the foot of the header band (the top 110 pixels of the parent), the button in its middle and,
-- just under the band, the line that shows what the clipboard gave back.
function SdkHeader.Build(parent, font, say)
  local SDK = OrvSDKCSToLua
  local info = string.format("%s | channel %s | device %s", SDK.GetMobilePlatformTag(), SDK.GetChannelId(), SDK.GetDeviceID())
  local lineGo = rect("SdkLine", parent, 0.25, 1, 0.75, 1, 0, -108, 0, -80)
  text(lineGo, font, 18, info)
  local copiedGo = rect("CopiedLine", parent, 0.25, 1, 0.75, 1, 0, -134, 0, -108)
  local copiedLine = text(copiedGo, font, 16, "")
  say("sdk header", info)

  local buttonGo, brt = rect("InviteButton", parent, 0.5, 1, 0.5, 1, -110, -74, 110, -14)
  buttonGo:AddComponent(UI.Image).color = C(0.85, 0.45, 0.1, 1)
  local labelGo = rect("Label", brt, 0, 0, 1, 1, 0, 0, 0, 0)
  text(labelGo, font, 26, "Copy invite")
  buttonGo:AddComponent(UI.Button).onClick:AddListener(function()
    local invite = "Join my Teen Patti table: https://invite.example/t/4411"
    SDK.Copy2Local(invite)
    local copied = SDK.CopyFromLocal()
    copiedLine.text = "copied: " .. copied
    say("invite copied", copied)
    SDK.Share(invite)
  end)
end

return SdkHeader
