-- A module that fails on purpose, so the host's handling of a script error can be watched: the error is logged
-- with its Lua traceback and the host, its timers and its event handler go on.
local Boom = {}

local function fail(reason)
  error("deliberate script error (" .. reason .. ")")
end

function Boom.Explode(reason)
  fail(reason)
end

return Boom
