/*
 * Supplies Lua source that expects four host values as its chunk arguments: a module fetcher, a
 * log sink, a deadline check that yields a reason or nil, and a pattern matcher. It first copies
 * the library functions it needs into locals, because later steps replace or clear the globals
 * they came from, and its closures keep working through those copies. Control comes back to the
 * host as two functions: one turns an error value into text with a traceback, the other looks up a
 * function by module and name at call time. Scripts meet only the replaced globals, which call
 * back into the four host values.
 */
namespace Zolvane.Foundation;

/// <summary>
/// The Lua text run once on a fresh state. It closes every way out of the sandbox (files, processes, native
/// libraries, the debug library, the CLR import, bytecode), makes <c>require</c> read only the registered
/// script sources, routes <c>print</c> to the engine log, and returns the error handler and the call helper.
/// It also puts every thread under the deadline hook, gives the pattern functions the budgeted matcher and
/// refuses finalisers on script tables (the collector runs them where no hook reaches).
/// </summary>
internal static class LuaSandbox
{
    /// <summary>
    /// Order matters: sethook and traceback must be captured before debug is set to nil. Hooks
    /// belong to one thread, so coroutine.create installs the hook on each new coroutine, and wrap
    /// goes through it. The matcher takes and returns zero-based offsets, while Lua strings count
    /// from one: in gsub, src 0 with a match at 2 ending at 4 copies characters 1 to 2, replaces 3
    /// to 4, and sets src to 4. Passing the last end back lets the matcher tell an empty match
    /// there from progress. load forwards an environment only when one was given, since an explicit
    /// nil differs from none.
    /// </summary>
    public const string Bootstrap = """
        local fetch, log, over, pmatch = ...
        local G, rawload, traceback = _G, load, debug.traceback
        local sethook, next = debug.sethook, next
        local type, tostring, select, error, concat = type, tostring, select, error, table.concat
        local rawget, rawsetmetatable, tonumber, tointeger = rawget, setmetatable, tonumber, math.tointeger
        local rawfind, sub, byte, format = string.find, string.sub, string.byte, string.format

        -- Every few thousand instructions: past the deadline the running call fails, and from then on every
        -- instruction of that thread does, so a script's own pcall cannot keep it going; the thread's next
        -- call runs at full pace again.
        local COUNT = 10000
        local running = coroutine.running
        local slowed = rawsetmetatable({}, { __mode = "k" })
        local hook
        hook = function()
          local why = over()
          if why then
            slowed[running()] = true
            sethook(hook, "", 1)
            error(why, 2)
          end
          if next(slowed) ~= nil then
            local co = running()
            if slowed[co] then
              slowed[co] = nil
              sethook(hook, "", COUNT)
            end
          end
        end
        sethook(hook, "", COUNT)

        local cocreate, coresume = coroutine.create, coroutine.resume
        coroutine.create = function(f)
          local co = cocreate(f)
          sethook(co, hook, "", COUNT)
          return co
        end
        local function rewrap(ok, ...)
          if ok then return ... end
          error((...), 0)
        end
        coroutine.wrap = function(f)
          local co = coroutine.create(f)
          return function(...) return rewrap(coresume(co, ...)) end
        end

        setmetatable = function(t, mt)
          if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
            error("setmetatable: script tables cannot have finalisers (__gc)", 2)
          end
          return rawsetmetatable(t, mt)
        end

        -- The pattern functions, over the budgeted matcher.
        local PLAIN_BUDGET = 1e9
        local function text(v, n, name)
          local t = type(v)
          if t == "string" then return v end
          if t == "number" then return tostring(v) end
          error(format("bad argument #%d to '%s' (string expected, got %s)", n, name, t), 3)
        end
        local function start(init, len, name, n)
          if init == nil then return 1 end
          local i = tointeger(tonumber(init))
          if i == nil then error(format("bad argument #%d to '%s' (number has no integer representation)", n, name), 3) end
          if i > 0 then return i end
          if i == 0 or i < -len then return 1 end
          return len + i + 1
        end
        local function checked(first, ...)
          if first == false then error((...), 3) end
          return first, ...
        end

        string.find = function(s, p, init, plain)
          s, p = text(s, 1, "find"), text(p, 2, "find")
          local i = start(init, #s, "find", 3)
          if i > #s + 1 then return nil end
          if plain or not rawfind(p, "[%^%$%*%+%?%.%(%[%%%-]") then
            if (#s - i + 1) * #p > PLAIN_BUDGET then error("string.find: the subject and the text are too long to search", 2) end
            return rawfind(s, p, i, true)
          end
          return checked(pmatch(s, p, i - 1, 1, -1, true))
        end

        string.match = function(s, p, init)
          s, p = text(s, 1, "match"), text(p, 2, "match")
          local i = start(init, #s, "match", 3)
          if i > #s + 1 then return nil end
          return checked(pmatch(s, p, i - 1, 2, -1, true))
        end

        string.gmatch = function(s, p, init)
          s, p = text(s, 1, "gmatch"), text(p, 2, "gmatch")
          local src, last = start(init, #s, "gmatch", 3) - 1, -1
          if src > #s then src = #s + 1 end
          local function step(at, e, ...)
            if at == nil then src = #s + 1; return nil end
            if (...) == false then error(select(2, ...), 3) end
            src, last = e, e
            return ...
          end
          return function()
            if src > #s then return nil end
            return step(checked(pmatch(s, p, src, 3, last, false)))
          end
        end

        local function expand(repl, whole, ...)
          if not rawfind(repl, "%", 1, true) then return repl end
          local n, parts, i = select("#", ...), {}, 1
          local broken = (...) == false
          while true do
            local j = rawfind(repl, "%", i, true)
            if j == nil then parts[#parts + 1] = sub(repl, i); break end
            parts[#parts + 1] = sub(repl, i, j - 1)
            local c = byte(repl, j + 1)
            if c == 37 then
              parts[#parts + 1] = "%"
            elseif c ~= nil and c >= 48 and c <= 57 then
              local k = c - 48
              if k > 0 and broken then error(select(2, ...), 4) end
              if k > n then error(format("invalid capture index %%%d in replacement string", k), 4) end
              parts[#parts + 1] = tostring(k == 0 and whole or (select(k, ...)))
            else
              error("invalid use of '%' in replacement string", 4)
            end
            i = j + 2
          end
          return concat(parts)
        end

        string.gsub = function(s, p, repl, n)
          s, p = text(s, 1, "gsub"), text(p, 2, "gsub")
          local kind = type(repl)
          if kind == "number" then repl, kind = tostring(repl), "string" end
          if kind ~= "string" and kind ~= "table" and kind ~= "function" then
            error("bad argument #3 to 'gsub' (string/function/table expected, got " .. kind .. ")", 2)
          end
          local max = n == nil and #s + 1 or tointeger(tonumber(n))
          if max == nil then error("bad argument #4 to 'gsub' (number has no integer representation)", 2) end
          local anchored = byte(p, 1) == 94
          local out, count, src, last = {}, 0, 0, -1
          local function one(at, e, ...)
            if at == nil then return false end
            if at > src then out[#out + 1] = sub(s, src + 1, at) end
            local whole = sub(s, at + 1, e)
            if kind ~= "string" and (...) == false then error(select(2, ...), 3) end
            local v
            if kind == "string" then v = expand(repl, whole, ...)
            elseif kind == "table" then v = repl[(...)]
            else v = repl(...) end
            if not v then v = whole
            elseif type(v) == "number" then v = tostring(v)
            elseif type(v) ~= "string" then error("invalid replacement value (a " .. type(v) .. ")", 3) end
            out[#out + 1] = v
            count = count + 1
            src, last = e, e
            return true
          end
          while count < max do
            if not one(checked(pmatch(s, p, src, 3, last, true))) or anchored then break end
          end
          out[#out + 1] = sub(s, src + 1)
          return concat(out), count
        end

        load = function(chunk, chunkname, mode, ...)
          if select("#", ...) > 0 then return rawload(chunk, chunkname, "t", (...)) end
          return rawload(chunk, chunkname, "t")
        end
        string.dump = nil
        dofile, loadfile = nil, nil

        local oslib = os
        os = { time = oslib.time, clock = oslib.clock, date = oslib.date, difftime = oslib.difftime }
        io, debug, luanet, import, CLRPackage = nil, nil, nil, nil, nil

        local loaded = package.loaded
        loaded.io, loaded.debug, loaded.luanet = nil, nil, nil
        loaded.os = os
        package.loadlib, package.searchpath = nil, nil
        package.cpath, package.path = "", ""

        local preload = package.searchers[1]
        package.searchers = { preload, function(name)
          local source, where = fetch(name)
          if source == nil then return "\n\t" .. tostring(where) end
          local f, err = rawload(source, "@" .. where, "t")
          if f == nil then error(err, 0) end
          return f, where
        end }

        print = function(...)
          local parts = {}
          for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
          log(concat(parts, "\t"))
        end

        local function handler(e)
          if type(e) ~= "string" then e = tostring(e) end
          return traceback(e, 2)
        end

        -- true and the results, or false when there is no such function
        local function invoke(m, f, ...)
          local fn
          if m == nil then
            fn = G[f]
          else
            local mod = G[m]
            if type(mod) ~= "table" then mod = loaded[m] end
            if type(mod) ~= "table" then return false end
            fn = mod[f]
          end
          if type(fn) ~= "function" then return false end
          return true, fn(...)
        end

        return handler, invoke
        """;
}
