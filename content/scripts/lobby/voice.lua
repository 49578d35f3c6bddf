-- The lobby's voice message: a button that records about a second (on the desktop the recorder's stand-in records a
-- tone), stops, uploads the recording to the voice server, downloads it back and plays it, through the voice facade.
-- A panel shows each step's result, green when it worked and red when it failed. The voice server is the user
-- configuration's "voice_url" (the upload address); without one the facade posts to the server root's upload service.

local ui = require("common.ui")
local panels = require("lobby.panels")

local Voice = {}

local STEPS = { "record", "upload", "download", "play" }
local STEP_HEIGHT = 40
local PANEL_LEFT, PANEL_WIDTH = 500, 460
-- How long a message is recorded, in seconds.
local RECORD_SECONDS = 1

local say = function() end
local panel, panelRt
local lines = {}
local busy = false
local loggedIn = false

local WAITING = { 0.3, 0.3, 0.35 }
local RUNNING = { 0.45, 0.35, 0.12 }
local DONE = { 0.15, 0.6, 0.25 }
local FAILED = { 0.7, 0.15, 0.12 }

-- Shows a step's state and text: its marker takes the state's colour.
local function show(step, state, text)
  local line = lines[step]
  line.marker.color = Engine.Color(state[1], state[2], state[3], 1)
  OrvUI.OrvText.Create(line.text.gameObject):SetText(step .. ": " .. text, "en")
end

local function fail(step, text)
  show(step, FAILED, text)
  say("voice " .. step .. " failed")
  busy = false
end

local function build(parent)
  local height = 50 + #STEPS * STEP_HEIGHT + 10
  panel, panelRt = panels.panel(parent, "VoicePanel", "Voice message", PANEL_LEFT, PANEL_WIDTH, height)
  for i, step in ipairs(STEPS) do
    local top = -50 - (i - 1) * STEP_HEIGHT
    local go, rt = ui.node("Step_" .. step, panelRt, 0, 1, 1, 1, 10, top - STEP_HEIGHT + 4, -10, top)
    local markerGo = ui.node("Marker", rt, 0, 0.5, 0, 0.5, 4, -12, 28, 12)
    local line = { marker = ui.image(markerGo, WAITING[1], WAITING[2], WAITING[3], 1) }
    local _, trt = ui.node("Text", rt, 0, 0, 1, 1, 24, 0, 0, 0)
    line.text = ui.label(trt, "", "en", 22, 3)
    lines[step] = line
  end
end

-- The last step: plays the downloaded file and waits for its end.
local function play(name, url)
  show("play", RUNNING, "playing ...")
  OrvYVReVoiceCSToLua.playFile(name, url, 1, function(pos, ok)
    if not ok then
      fail("play", "could not play")
      return
    end
    show("play", DONE, "played to its end")
    say("voice played", ok)
    busy = false
  end)
end

local function download(url)
  show("download", RUNNING, "downloading ...")
  OrvYVReVoiceCSToLua.donwload(url, 1, function(name, _, pos, ok)
    if not ok then
      fail("download", "failed")
      return
    end
    show("download", DONE, "kept as " .. string.sub(name, 1, 12) .. "...")
    say("voice downloaded", ok)
    play(name, url)
  end)
end

-- Stops the recording; the facade uploads it and answers with the stored file's address and the duration.
local function stopAndUpload()
  show("record", DONE, "stopped")
  show("upload", RUNNING, "uploading ...")
  OrvYVReVoiceCSToLua.endRecord(function(url, duration)
    if url == "" then
      fail("upload", "failed")
      return
    end
    show("upload", DONE, string.format("%d ms stored", duration))
    say("voice uploaded", duration, url)
    download(url)
  end)
end

local function start()
  if not loggedIn then
    OrvYVReVoiceCSToLua.init()
    local name = OrvOtherCSToLua.GetUserConfigByKey("player_name")
    OrvYVReVoiceCSToLua.login(name ~= "" and name or "Asha", 1, OrvOtherCSToLua.GetUserConfigByKey("voice_url"))
    loggedIn = true
  end
  busy = true
  for _, step in ipairs(STEPS) do
    show(step, WAITING, "waiting")
  end
  show("record", RUNNING, "recording ...")
  say("voice recording")
  OrvYVReVoiceCSToLua.recordStart()
  OrvOtherCSToLua.SetCountDown(RECORD_SECONDS, function() stopAndUpload() end, nil)
end

-- Adds the Voice button beside the Store button at the lobby's lower left; a click shows the panel and runs the
-- steps (a click while they run changes nothing).
function Voice.Build(parent, log)
  say = log or say
  panels.button(parent, "VoiceButton", "Voice", 240, { 0.55, 0.2, 0.6 }, function()
    if busy then
      say("voice busy")
      return
    end
    if panel == nil then
      build(parent)
    end
    panel:SetActive(true)
    start()
  end)
end

return Voice
