-- The scripts' requests to their server. Each request carries a "reqId"; its reply is matched back by it.
local json = require("cjson")

Network = {}

local pending = {}   -- reqId -> callback(reply table, reply text)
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
  pending[id] = callback or false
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

-- A reply, in arrival order: handed to the callback of the request with the same id.
function Network.OnSocket(reqId, text)
  local ok, reply = pcall(json.decode, text)
  if not ok or type(reply) ~= "table" then
    Debuger.LogError("Network: reply " .. tostring(reqId) .. " is not a JSON object: " .. tostring(reply))
    return
  end
  local id = math.tointeger(reply.reqId) or math.tointeger(reqId)
  local callback = id and pending[id]
  if callback == nil then
    Debuger.LogWarning("Network: reply for unknown request " .. tostring(id))
    return
  end
  pending[id] = nil
  if callback then callback(reply, text) end
end

function Network.Unload()
  started = false
  pending = {}
  Debuger.Log("Network unloaded")
end

return Network
