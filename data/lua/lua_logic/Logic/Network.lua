-- The scripts' requests to their server. Each request carries a "reqId"; its reply is matched back by it.
-- A request that gets no usable reply within Network.Timeout seconds of game time (the request failed, the
-- reply was lost or malformed) calls back with a failure: callback(nil, reply text or nil, reason).
local json = require("cjson")

Network = {}

Network.Timeout = 35

local pending = {}   -- reqId -> { callback = callback(reply table, reply text) or false, left = seconds }
local nextId = 0
local started = false

function Network.Start()
  started = true
  pending = {}
  Debuger.Log("Network started")
end

-- Sends a signed GET of route with the fields of data; callback(reply, text) gets the reply. The request id.
function Network.Get(route, data, callback)
  return Network.Send(route, data, callback, false)
end

-- Sends an unsigned form POST to the full address url; callback(reply, text) gets the reply. The request id.
function Network.Post(url, data, callback)
  return Network.Send(url, data, callback, true)
end

function Network.Send(route, data, callback, post)
  if not started then
    Debuger.LogWarning("Network: '" .. tostring(route) .. "' asked before Start; not sent")
    return nil
  end
  local net = NetManager.Instance
  if net == nil then
    Debuger.LogError("Network: no NetManager; '" .. tostring(route) .. "' not sent")
    return nil
  end
  nextId = nextId + 1
  local id = nextId
  local fields = {}
  for k, v in pairs(data or {}) do fields[k] = v end
  fields.reqId = id
  pending[id] = { callback = callback or false, left = Network.Timeout }
  local text = json.encode(fields)
  local _, err
  if post then _, err = net:HttpPost(route, text) else _, err = net:HttpGet(route, text) end
  if err ~= nil then
    pending[id] = nil
    Debuger.LogError("Network: '" .. tostring(route) .. "' not sent: " .. tostring(err))
    return nil
  end
  return id
end

-- Number of requests still waiting for their reply.
function Network.Pending()
  local n = 0
  for _ in pairs(pending) do n = n + 1 end
  return n
end

-- Calls a request's callback with a failure; an error in it is logged and goes no further.
local function fail(id, entry, text, reason)
  Debuger.LogError("Network: request " .. tostring(id) .. " failed: " .. reason)
  if not entry.callback then return end
  local ok, err = pcall(entry.callback, nil, text, reason)
  if not ok then Debuger.LogError("Network: the failure callback of request " .. tostring(id) .. " failed: " .. tostring(err)) end
end

-- A reply, in arrival order: handed to the callback of the request with the same id.
function Network.OnSocket(reqId, text)
  local ok, reply = pcall(json.decode, text)
  if not ok or type(reply) ~= "table" then
    Debuger.LogError("Network: reply " .. tostring(reqId) .. " is not a JSON object: " .. tostring(reply))
    local id = math.tointeger(reqId)
    local entry = id and pending[id]
    if entry then
      pending[id] = nil
      fail(id, entry, text, "malformed reply")
    end
    return
  end
  local id = math.tointeger(reply.reqId) or math.tointeger(reqId)
  local entry = id and pending[id]
  if entry == nil then
    Debuger.LogWarning("Network: reply for unknown request " .. tostring(id))
    return
  end
  pending[id] = nil
  if entry.callback then entry.callback(reply, text) end
end

-- Every frame: requests past their time call back with a failure.
function Network.Update(dt)
  if type(dt) ~= "number" or dt <= 0 then return end
  local expired
  for id, entry in pairs(pending) do
    entry.left = entry.left - dt
    if entry.left <= 0 then
      expired = expired or {}
      expired[#expired + 1] = id
    end
  end
  if expired == nil then return end
  table.sort(expired)
  for _, id in ipairs(expired) do
    local entry = pending[id]
    pending[id] = nil
    fail(id, entry, nil, "no reply within " .. tostring(Network.Timeout) .. " s")
  end
end

function Network.Unload()
  started = false
  pending = {}
  Debuger.Log("Network unloaded")
end

return Network
