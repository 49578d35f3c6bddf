-- Entry script of the client's own scripts: it registers the one host-event handler, logs every host event it
-- gets and walks the general, text, number, configuration, input and net facades once, logging each answer.
-- Every line it writes starts with "[demo] " so the lines are easy to pick out of the client's log; they go out as
-- warnings, the lowest level the shipped configuration ("log": 2) lets through.

local Boom = require("demo.boom")
local Lobby = require("lobby.lobby")
local TableShots = require("demo.tableshots")

local Warn = OrvOtherCSToLua.LogWarnning

local function say(...)
  local parts = {}
  for i = 1, select("#", ...) do
    parts[#parts + 1] = tostring((select(i, ...)))
  end
  Warn("[demo] " .. table.concat(parts, " "))
end

-- One answered facade call: its name and what it gave back.
local function answer(name, value)
  say("answer", name, "=", value)
end

local function onHostEvent(id, ...)
  if require("lobby.capture").OnHostEvent(id, ...) then return end
  if require("lobby.store").OnHostEvent(id, ...) then return end
  local args = {}
  for i = 1, select("#", ...) do
    args[#args + 1] = tostring((select(i, ...)))
  end
  say("host event", id, "(" .. table.concat(args, ",") .. ")")
end

local function textAndNumbers()
  answer("GetFormat", OrvOtherCSToLua.GetFormat("{name} has {chips} chips", "{name}", "Asha", "{chips}", 250))
  answer("StrFullReplace", OrvOtherCSToLua.StrFullReplace("{0}-{1}-{0}", "x", 2))
  answer("StrReplace", OrvOtherCSToLua.StrReplace("pot 10", "10", "20"))
  answer("StrContain", OrvOtherCSToLua.StrContain("teen patti", "patti"))
  answer("ReverseStr", OrvOtherCSToLua.ReverseStr("abc"))
  answer("GetStrLen", OrvOtherCSToLua.GetStrLen("ab中"))
  answer("ValidateStr", OrvOtherCSToLua.ValidateStr("abc", string.byte("d"), 3))
  answer("CheckStrIsLegal", OrvOtherCSToLua.CheckStrIsLegal("player1"))
  answer("ReplaceHtmlTag", OrvOtherCSToLua.ReplaceHtmlTag("<b>win</b>"))
  answer("decodeXx", OrvOtherCSToLua.decodeXx(OrvOtherCSToLua.encodeXx("seat 3")))
  answer("GetString", OrvOtherCSToLua.GetString(9007199254740993))
  answer("ByteOrByte", OrvOtherCSToLua.ByteOrByte(1, 4))
  answer("ByteToLeft", OrvOtherCSToLua.ByteToLeft(1, 4))
  answer("ByteToRight", OrvOtherCSToLua.ByteToRight(256, 4))
  local json = OrvOtherCSToLua.ParseStrToJson('{"table":"gold","seats":5}')
  answer("ParseStrToJson", json ~= nil)
  answer("GetUniqueID", OrvOtherCSToLua.GetUniqueID() > 0)
  answer("GetNowTime", OrvOtherCSToLua.GetNowTime() >= 0)
end

local function userConfig()
  OrvOtherCSToLua.SetUserConfig("last_table", "gold")
  OrvOtherCSToLua.SaveUserConfig()
  answer("GetUserConfigByKey", OrvOtherCSToLua.GetUserConfigByKey("last_table"))
  OrvOtherCSToLua.SetUserSocialityConfig("friends", "muted", "yes")
  answer("GetUserSocialityConfig", OrvOtherCSToLua.GetUserSocialityConfig("friends", "muted"))
  answer("Version", OrvOtherCSToLua.Version)
  answer("Language", OrvOtherCSToLua.Language)
end

local function inputHooks()
  OrvOtherCSToLua.AddTouchBeginListener(function(x, y) say("input touch began", x, y) end)
  OrvOtherCSToLua.AddTouchEndListener(function(x, y) say("input touch ended", x, y) end)
  OrvOtherCSToLua.AddClickListener(function(x, y) say("input click", x, y) end)
  OrvOtherCSToLua.AddKeyDownListener(function(key) say("input key down", key) end)
  OrvOtherCSToLua.AddKeyUpListener(function(key) say("input key up", key) end)
  answer("IsClickUI", OrvOtherCSToLua.IsClickUI())
end

local function timersAndEvents()
  OrvOtherCSToLua.AddListener("demo.ready", function(e)
    say("named event demo.ready", e.Length, e:GetData(0), e:GetData(1))
  end)
  OrvOtherCSToLua.Dispatch("demo.ready", "table", 7)

  local ticks = 0
  OrvOtherCSToLua.SetEverySecond(function(id, remaining)
    ticks = ticks + 1
    say("timer every second", ticks)
  end, 1)
  -- The count-down's end sets the deliberate error off: it must be logged with its traceback and change nothing else.
  OrvOtherCSToLua.SetCountDown(2, function(id)
    say("timer count-down ended")
    Boom.Explode("count-down")
  end, nil)
end

local function httpPost()
  local url = OrvOtherCSToLua.GetUserConfigByKey("echo_url")
  if url == "" then
    url = "http://127.0.0.1:9/echo"
  end
  OrvNetCSToLua.HttpPosReqData(url, '{"game":"demo","seat":3}', function(ok, code, text)
    if ok then
      say("http reply", code, text)
    else
      Warn("[demo] http post failed " .. tostring(code) .. " " .. tostring(text) .. "; going on")
    end
  end)
end

-- A click sound from the shipped "sound/click" bundle, then every sound stopped.
local function audio()
  local id = OrvAudioCSToLua.PlayAudio("click", 0.5, false, function()
    say("audio done click")
  end)
  say("audio play", id > 0)
end

function main()
  LuaCallMgr.RegisterHandle(onHostEvent)
  say("main started")
  textAndNumbers()
  userConfig()
  inputHooks()
  timersAndEvents()
  httpPost()
  audio()
  Lobby.Open(say)
  TableShots.Start(say)
  say("main done")
end
