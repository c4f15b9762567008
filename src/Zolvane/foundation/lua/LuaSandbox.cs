namespace Zolvane.Foundation;

/// <summary>
/// The Lua text run once on a fresh state. It closes every way out of the sandbox (files, processes, native
/// libraries, the debug library, the CLR import, bytecode), makes <c>require</c> read only the registered
/// script sources, routes <c>print</c> to the engine log, and returns the error handler and the call helper.
/// </summary>
internal static class LuaSandbox
{
    public const string Bootstrap = """
        local fetch, log = ...
        local G, rawload, traceback = _G, load, debug.traceback
        local type, tostring, select, error, concat = type, tostring, select, error, table.concat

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
