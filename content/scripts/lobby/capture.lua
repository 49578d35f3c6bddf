-- The lobby's camera capture: a button that captures the "shareCamera" camera through the SDK facade, and a framed
-- preview that shows the picture host event 942 brings back (base64 JPEG text and the gallery path).

local E, UI = Engine, Engine.UI
local V2, C = E.Vector2, E.Color

local Capture = {}
local preview, previewFrame
local say = function() end

local function node(name, parent, left, bottom, right, top)
  local go = E.SceneObject(name)
  local rt = go:AddComponent(E.RectTransform)
  rt:SetParent(parent, false)
  rt.anchorMin = V2(1, 0)
  rt.anchorMax = V2(1, 0)
  rt.offsetMin = V2(left, bottom)
  rt.offsetMax = V2(right, top)
  return go
end

local ALPHABET = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/"
local VALUES = {}
for i = 1, #ALPHABET do
  VALUES[ALPHABET:byte(i)] = i - 1
end

-- The bytes of base64 text, as a list of numbers (the host reads a byte array from a list); characters outside the
-- alphabet ("=" padding, line breaks) are skipped.
local function fromBase64(text)
  local out, bits, count = {}, 0, 0
  for i = 1, #text do
    local v = VALUES[text:byte(i)]
    if v then
      bits = (bits << 6) | v
      count = count + 6
      if count >= 8 then
        count = count - 8
        out[#out + 1] = (bits >> count) & 0xFF
        bits = bits & ((1 << count) - 1)
      end
    end
  end
  return out
end

-- Adds the capture button and the preview (hidden until a capture came back) at the lobby's lower right, and the camera the capture renders
-- (disabled, so it draws only when captured).
function Capture.Build(parent, font, log)
  say = log or say
  local cameraGo = E.SceneObject("shareCamera")
  local camera = cameraGo:AddComponent(E.Camera)
  camera.clearFlags = E.CameraClearFlags.SolidColor
  camera.backgroundColor = C(0.1, 0.1, 0.3, 1)
  camera.enabled = false

  local frame = node("CapturePreview", parent, -250, 90, -30, 220)
  frame:AddComponent(UI.Image).color = C(0.9, 0.9, 0.9, 1)
  -- Shown once a capture came back.
  frame:SetActive(false)
  previewFrame = frame
  local pictureGo = node("Picture", frame.transform, -215, 5, -5, 125)
  local rt = pictureGo:GetComponent(E.RectTransform)
  rt.anchorMin = V2(0, 0)
  rt.anchorMax = V2(1, 1)
  rt.offsetMin = V2(5, 5)
  rt.offsetMax = V2(-5, -5)
  preview = pictureGo:AddComponent(UI.Image)
  preview.color = C(1, 1, 1, 0)
  preview.raycastTarget = false
  frame:GetComponent(UI.Image).raycastTarget = false

  local buttonGo = node("CaptureButton", parent, -220, 30, -60, 80)
  buttonGo:AddComponent(UI.Image).color = C(0.2, 0.5, 0.85, 1)
  local labelGo = node("Label", buttonGo.transform, 0, 0, 0, 0)
  local lrt = labelGo:GetComponent(E.RectTransform)
  lrt.anchorMin = V2(0, 0)
  lrt.anchorMax = V2(1, 1)
  local label = labelGo:AddComponent(UI.Text)
  label.font = font
  label.fontSize = 24
  label.alignment = 4
  label.color = C(1, 1, 1, 1)
  label.raycastTarget = false
  label.text = "Capture"
  buttonGo:AddComponent(UI.Button).onClick:AddListener(function()
    say("capture started")
    OrvSDKCSToLua.StartBackScreen("lobby", "", "capture")
  end)
end

-- Takes host event 942: shows its picture in the preview and answers true; any other event answers false.
function Capture.OnHostEvent(id, base64, path)
  if id ~= 942 or preview == nil then
    return false
  end
  local texture = E.Texture2D(2, 2)
  if base64 == nil or base64 == "" or not texture:LoadImage(fromBase64(base64)) then
    say("capture not shown")
    return true
  end
  preview.sprite = E.Sprite.Create(texture, E.Rect(0, 0, texture.width, texture.height), V2(0.5, 0.5))
  preview.color = C(1, 1, 1, 1)
  previewFrame:SetActive(true)
  say("capture shown", texture.width, texture.height, path ~= "")
  return true
end

return Capture
