-- Every effect our table scripts play goes through here, onto the effect facade (OrvEffectCSToLua) with its
-- EffectData records: a path effect that flies a model from a point to an entity, a skill effect from one entity to
-- another (with the camera shake its record asks for) and a pick-up effect that arcs from a point to an entity. Each
-- takes a done function that runs when the effect's play time is over, so a hand can go on from there.

local E = Engine
local V3 = E.Vector3

local Fx = {}

-- The effect classes (EffectData.etype), placements (bindtype) and camera shake kind (shaker_type) used here.
local PATH, PICKUP, ORBIT = 2, 3, 5
local BIND_AT_OFFSET, BIND_ON_TARGET = 1, 3
local SHAKE_ANY = 2

local say = function(...) end
local nextId = 7000

-- A fresh record with its own uniqueID (a live effect under the same id would be replaced) and the model's pool.
local function record(etype, bindtype, bundle, duration)
  nextId = nextId + 1
  local d = EffectData()
  d.uniqueID = nextId
  d.id = nextId
  d.etype = etype
  d.bindtype = bindtype
  d.bundle = bundle
  d.duration = duration
  d.poolType = 1
  d.poolCount = 1
  d.poolUserInterval = 5
  return d
end

-- The complete function the facade calls back with the effect's id and its scene object (nil when the model failed):
-- `done` runs once, however often the effect reports.
local function completer(done)
  local called = false
  return function(id, obj)
    if done and not called then
      called = true
      done(id)
    end
  end
end

function Fx.SetLog(log)
  say = log or say
end

-- Flies the model `bundle` from the world point `from` to the entity `to` over `duration` seconds: a path effect
-- (it flies to its caster's position, x and z each with their own ease from `arguments`).
function Fx.Path(bundle, from, to, duration, done)
  local fx = OrvEffectCSToLua
  local d = record(PATH, BIND_AT_OFFSET, bundle, duration)
  d.arguments = '{"x":6,"y":1}'
  fx.CreateSkillEffect(d, to, 0, from, completer(done), nil)
end

-- A skill effect from the entity `caster` to the entity `target`, placed on the target `height` above it, turning
-- about its own axis while it plays, with a shake of the camera in any direction for `shake` seconds.
function Fx.Skill(bundle, caster, target, height, duration, shake, done, begun)
  local fx = OrvEffectCSToLua
  local d = record(ORBIT, BIND_ON_TARGET, bundle, duration)
  d.offset_height = height
  d.shaker_force = 1
  d.shaker_type = SHAKE_ANY
  d.shaker_timer = shake
  d.showType = 1
  fx.CreateSkillEffect(d, caster, target, V3(0, 0, 0), completer(done), begun)
end

-- A pick-up effect: the model `bundle` arcs from the world point `from` to just above the entity `target`.
function Fx.PickUp(bundle, from, target, duration, done)
  local fx = OrvEffectCSToLua
  local d = record(PICKUP, BIND_AT_OFFSET, bundle, duration)
  fx.CreateSkillEffect(d, 0, target, from, completer(done), nil)
end

return Fx
