-- Entry of the script layer. Main() runs once when the host hands the game over, before the game modules load.

-- Settings that point the scripts at another game server; unset, the host's local server is used.
ServerAddressKey = "Zolvane_ServerAddress"
ServerPortKey = "Zolvane_ServerPort"

local LOCAL_ADDRESS, LOCAL_PORT = "127.0.0.1", 8080

local function setting(key)
  local ok, value = pcall(OrbaneToLuaSpecial.PlayerPrefGetString, key, "")
  if ok and type(value) == "string" and value ~= "" then return value end
  return nil
end

-- The server address and port, before any request: a stored setting wins, then what the host set, then the local server.
function ConfigureServer()
  local address = setting(ServerAddressKey)
  if address == nil then
    address = AppConst.ServerAddress
    if address == nil or address == "" then address = LOCAL_ADDRESS end
  end
  local port = math.tointeger(tonumber(setting(ServerPortKey) or ""))
  if port == nil or port <= 0 or port > 65535 then
    port = AppConst.ServerPort
    if port == nil or port <= 0 then port = LOCAL_PORT end
  end
  AppConst.ServerAddress = address
  AppConst.ServerPort = port
  Debuger.Log("script server " .. address .. ":" .. port)
end

function Main()
  ConfigureServer()
end
