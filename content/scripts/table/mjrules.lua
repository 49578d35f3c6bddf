-- The sample mahjong rules of our table script: a hand is complete when its tiles split into runs of three
-- consecutive tiles of one suit, triplets, and one pair. Tiles are the external codes (suit x 10 - 10 + rank: 1 to 9,
-- 11 to 19, 21 to 29); no wild tile. From that: the waiting tiles of a hand one tile short (every tile that would
-- complete it) and the discard candidates of a full hand (every tile whose discard leaves a waiting hand), both in
-- ascending order without repeats.

local Rules = {}

local function counts(hand)
  local c = {}
  for _, t in ipairs(hand) do
    c[t] = (c[t] or 0) + 1
  end
  return c
end

-- Whether the tiles counted in c (n of them) split into sets, with one pair when `pair` is still to be found.
local function splits(c, n, pair)
  if n == 0 then
    return not pair
  end
  local t = nil
  for code = 1, 29 do
    if (c[code] or 0) > 0 then
      t = code
      break
    end
  end
  if t == nil then
    return false
  end
  if c[t] >= 3 then
    c[t] = c[t] - 3
    local ok = splits(c, n - 3, pair)
    c[t] = c[t] + 3
    if ok then return true end
  end
  if pair and c[t] >= 2 then
    c[t] = c[t] - 2
    local ok = splits(c, n - 2, false)
    c[t] = c[t] + 2
    if ok then return true end
  end
  if t % 10 <= 7 and (c[t + 1] or 0) > 0 and (c[t + 2] or 0) > 0 then
    c[t], c[t + 1], c[t + 2] = c[t] - 1, c[t + 1] - 1, c[t + 2] - 1
    local ok = splits(c, n - 3, pair)
    c[t], c[t + 1], c[t + 2] = c[t] + 1, c[t + 1] + 1, c[t + 2] + 1
    if ok then return true end
  end
  return false
end

function Rules.IsComplete(hand)
  return #hand % 3 == 2 and splits(counts(hand), #hand, true)
end

function Rules.WaitingTiles(hand)
  local out = {}
  if #hand % 3 ~= 1 then
    return out
  end
  local c = counts(hand)
  for code = 1, 29 do
    if code % 10 ~= 0 and (c[code] or 0) < 4 then
      c[code] = (c[code] or 0) + 1
      if splits(c, #hand + 1, true) then
        out[#out + 1] = code
      end
      c[code] = c[code] - 1
    end
  end
  return out
end

function Rules.DiscardTiles(hand)
  local out, seen = {}, {}
  for i, t in ipairs(hand) do
    if not seen[t] then
      seen[t] = true
      local rest = {}
      for j, u in ipairs(hand) do
        if j ~= i then rest[#rest + 1] = u end
      end
      if #Rules.WaitingTiles(rest) > 0 then
        out[#out + 1] = t
      end
    end
  end
  table.sort(out)
  return out
end

return Rules
