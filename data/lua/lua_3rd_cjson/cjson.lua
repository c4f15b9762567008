-- JSON for the scripts: encode(value) -> text, decode(text) -> value. Objects are tables with string keys,
-- arrays tables with keys 1..n; an empty table is encoded as an object. JSON null decodes to cjson.null.
local cjson = {}

local null = setmetatable({}, { __tostring = function() return "null" end })
cjson.null = null

local concat, format, byte, char, sub, find = table.concat, string.format, string.byte, string.char, string.sub, string.find
local tointeger, mtype = math.tointeger, math.type

local escapes = { ['"'] = '\\"', ['\\'] = '\\\\', ['\b'] = '\\b', ['\f'] = '\\f', ['\n'] = '\\n', ['\r'] = '\\r', ['\t'] = '\\t' }

local function encodeString(s)
  return '"' .. s:gsub('[%c"\\]', function(c) return escapes[c] or format("\\u%04x", byte(c)) end) .. '"'
end

local function arrayLength(t)
  local n = 0
  for k in pairs(t) do
    if mtype(k) ~= "integer" or k < 1 then return nil end
    if k > n then n = k end
  end
  for i = 1, n do if t[i] == nil then return nil end end
  return n
end

local encodeValue

local function encodeTable(t, out, seen)
  if seen[t] then error("cjson.encode: a table refers to itself", 0) end
  seen[t] = true
  local n = arrayLength(t)
  if n ~= nil and n > 0 then
    out[#out + 1] = "["
    for i = 1, n do
      if i > 1 then out[#out + 1] = "," end
      encodeValue(t[i], out, seen)
    end
    out[#out + 1] = "]"
  else
    local keys = {}
    for k in pairs(t) do
      if type(k) ~= "string" and type(k) ~= "number" then error("cjson.encode: a key of type " .. type(k), 0) end
      keys[#keys + 1] = k
    end
    table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
    out[#out + 1] = "{"
    for i, k in ipairs(keys) do
      if i > 1 then out[#out + 1] = "," end
      out[#out + 1] = encodeString(tostring(k))
      out[#out + 1] = ":"
      encodeValue(t[k], out, seen)
    end
    out[#out + 1] = "}"
  end
  seen[t] = nil
end

encodeValue = function(v, out, seen)
  local kind = type(v)
  if v == nil or v == null then out[#out + 1] = "null"
  elseif kind == "boolean" then out[#out + 1] = v and "true" or "false"
  elseif kind == "number" then
    if v ~= v or v == math.huge or v == -math.huge then error("cjson.encode: " .. tostring(v) .. " is not a JSON number", 0) end
    if mtype(v) == "integer" then out[#out + 1] = format("%d", v)
    else
      local i = tointeger(v)
      out[#out + 1] = i ~= nil and format("%d", i) or format("%.17g", v)
    end
  elseif kind == "string" then out[#out + 1] = encodeString(v)
  elseif kind == "table" then encodeTable(v, out, seen)
  else error("cjson.encode: cannot encode a " .. kind, 0) end
end

function cjson.encode(value)
  local out = {}
  encodeValue(value, out, {})
  return concat(out)
end

-- ---- decoding ----

local function fail(text, pos, what)
  error(format("cjson.decode: %s at character %d", what, pos), 0)
end

local function skip(text, pos)
  local _, e = find(text, "^[ \t\r\n]*", pos)
  return e + 1
end

local decodeValue

local function decodeString(text, pos)
  local parts, i = {}, pos + 1
  while true do
    local s, e = find(text, '["\\%c]', i)
    if s == nil then fail(text, pos, "unterminated string") end
    parts[#parts + 1] = sub(text, i, s - 1)
    local c = sub(text, s, s)
    if c == '"' then return concat(parts), s + 1 end
    if c ~= "\\" then fail(text, s, "control character in string") end
    local esc = sub(text, s + 1, s + 1)
    local simple = ({ ['"'] = '"', ['\\'] = '\\', ['/'] = '/', b = '\b', f = '\f', n = '\n', r = '\r', t = '\t' })[esc]
    if simple then
      parts[#parts + 1] = simple
      i = s + 2
    elseif esc == "u" then
      local hex = sub(text, s + 2, s + 5)
      if not find(hex, "^%x%x%x%x$") then fail(text, s, "bad \\u escape") end
      local code = tonumber(hex, 16)
      i = s + 6
      if code >= 0xD800 and code <= 0xDBFF then
        local low = find(text, "^\\u[dD][c-fC-F]%x%x", i) and tonumber(sub(text, i + 2, i + 5), 16)
        if not low then fail(text, s, "lone surrogate") end
        code = 0x10000 + (code - 0xD800) * 0x400 + (low - 0xDC00)
        i = i + 6
      elseif code >= 0xDC00 and code <= 0xDFFF then
        fail(text, s, "lone surrogate")
      end
      parts[#parts + 1] = utf8.char(code)
    else
      fail(text, s, "bad escape")
    end
  end
end

local function decodeNumber(text, pos)
  local s, e = find(text, "^-?%d+%.?%d*[eE]?[-+]?%d*", pos)
  if s == nil then fail(text, pos, "unexpected character") end
  local literal = sub(text, s, e)
  if find(literal, "^-?0%d") then fail(text, pos, "leading zero") end
  local n = tonumber(literal)
  if not find(literal, "[.eE]") then n = math.tointeger(n) or n end
  if n == nil then fail(text, pos, "bad number") end
  return n, e + 1
end

local function decodeArray(text, pos, depth)
  local result, n = {}, 0
  pos = skip(text, pos + 1)
  if sub(text, pos, pos) == "]" then return result, pos + 1 end
  while true do
    local v
    v, pos = decodeValue(text, pos, depth)
    n = n + 1
    result[n] = v
    pos = skip(text, pos)
    local c = sub(text, pos, pos)
    if c == "]" then return result, pos + 1 end
    if c ~= "," then fail(text, pos, "expected ',' or ']'") end
    pos = skip(text, pos + 1)
  end
end

local function decodeObject(text, pos, depth)
  local result = {}
  pos = skip(text, pos + 1)
  if sub(text, pos, pos) == "}" then return result, pos + 1 end
  while true do
    if sub(text, pos, pos) ~= '"' then fail(text, pos, "expected a member name") end
    local key
    key, pos = decodeString(text, pos)
    pos = skip(text, pos)
    if sub(text, pos, pos) ~= ":" then fail(text, pos, "expected ':'") end
    local v
    v, pos = decodeValue(text, skip(text, pos + 1), depth)
    result[key] = v
    pos = skip(text, pos)
    local c = sub(text, pos, pos)
    if c == "}" then return result, pos + 1 end
    if c ~= "," then fail(text, pos, "expected ',' or '}'") end
    pos = skip(text, pos + 1)
  end
end

local MaxDepth = 200

decodeValue = function(text, pos, depth)
  pos = skip(text, pos)
  local c = sub(text, pos, pos)
  if c == "{" or c == "[" then
    if depth >= MaxDepth then fail(text, pos, "nested too deeply") end
    if c == "{" then return decodeObject(text, pos, depth + 1) end
    return decodeArray(text, pos, depth + 1)
  end
  if c == '"' then return decodeString(text, pos) end
  if c == "-" or find(c, "^%d$") then return decodeNumber(text, pos) end
  if sub(text, pos, pos + 3) == "true" then return true, pos + 4 end
  if sub(text, pos, pos + 4) == "false" then return false, pos + 5 end
  if sub(text, pos, pos + 3) == "null" then return null, pos + 4 end
  if c == "" then fail(text, pos, "unexpected end") end
  fail(text, pos, "unexpected character '" .. c .. "'")
end

function cjson.decode(text)
  if type(text) ~= "string" then error("cjson.decode: expected a string, got " .. type(text), 0) end
  local value, pos = decodeValue(text, 1, 0)
  pos = skip(text, pos)
  if pos <= #text then fail(text, pos, "trailing text") end
  return value
end

return cjson
