-- What our table scripts share to set a table up behind a table screen and take it down again: the piece records
-- for the table facade, the camera the table is seen by, and the screen whose opaque background is cleared so the
-- 3D table shows through.

local E = Engine
local V3 = E.Vector3

local Stage = {}

-- A piece's record for OrvChessCSToLua.create.
function Stage.Record(id, kind, skin, owner)
  local d = ChessData()
  d.ID = id
  d.Type = kind
  d.SkinId = skin
  d.OwnerPos = owner or 0
  return d
end

-- The "MainCamera" looking down onto the desk at the pitch given; a depth when it must draw under another camera.
function Stage.Camera(pitch, depth)
  local go = E.SceneObject("MainCamera")
  go.tag = "MainCamera"
  local camera = go:AddComponent(E.Camera)
  camera.fieldOfView = 45
  if depth then
    camera.depth = depth
  end
  camera.backgroundColor = E.Color(0.05, 0.06, 0.1, 1)
  go.transform.position = V3(0, 5.5, -3.2)
  go.transform.eulerAngles = V3(pitch, 0, 0)
  return camera
end

-- Clears the screen's background and lets clicks through it; gives the function that puts both back (nil when the
-- screen has no image).
function Stage.ClearScreen(screen)
  local image = screen and screen:GetComponent(E.UI.Image)
  if not image then
    return nil
  end
  local color = image.color
  image.color = E.Color(0, 0, 0, 0)
  image.raycastTarget = false
  return function()
    image.color = color
    image.raycastTarget = true
  end
end

-- Destroys the camera Stage.Camera made (nothing without one).
function Stage.Release(camera)
  if camera then
    E.EngineObject.Destroy(camera.gameObject)
  end
end

return Stage
