-- The native binding's __index and __newindex makers and the refill of their native indexes, the
-- state its callbacks belong to, and the native stack check; every C# callback arrives already
-- wrapped in the native entry that raises the errors it reports.
local nativeIndexer, nativeNewindexer, reindex, state, stackRoom, nativeGuard = ...
local error, type, tostring, rawget, rawset, setmetatable, getmetatable, format =
      error, type, tostring, rawget, rawset, setmetatable, getmetatable, string.format
local traceback, getinfo = debug.traceback, debug.getinfo
local INTERNAL = "=[gantry" -- the start of the names of every chunk of the binding layer

local helpers = {}

-- Raises an error positioned at the code that called into the binding, skipping the frames of
-- this chunk and of the binding's other chunks ("=[gantry ...]") and tail-call markers (so it
-- reads the same on Lua 5.1 and LuaJIT).
local function raise(message)
  local level = 2
  while true do
    local info = getinfo(level, "Sl")
    if info == nil then break end
    if info.source:sub(1, #INTERNAL) ~= INTERNAL and info.what ~= "tail" then
      if info.currentline > 0 then message = info.short_src .. ":" .. info.currentline .. ": " .. tostring(message) end
      break
    end
    level = level + 1
  end
  error(message, 0)
end

helpers.raise = raise

-- Library functions that call back into Lua (a gsub replacement, an LPeg capture, a preload loader,
-- a resumed coroutine) ask for native stack before they run. LuaJIT sets no limit on recursion
-- through them, which would run the stack out and end the process. Lua 5.1 stops at 200 levels,
-- but 200 levels of gsub or LPeg (about 9 KB each) overflow a thread's 1.5 MB; there the check is
-- native (nativeGuard), since a Lua wrapper would name itself in the function's argument errors.
local limits = type(jit) == "table"

-- The native stack is asked every 8th time only, which keeps string.format's cost: 8 levels of the
-- deepest of these calls (about 9 KB each) fit well in the room the check keeps free.
local calls = 0
local function roomLeft()
  calls = calls + 1
  if calls < 8 then return true end
  calls = 0
  return stackRoom()
end

local function limited(fn)
  return function(...)
    if not roomLeft() then raise("C stack overflow") end
    return fn(...)
  end
end

-- Replaces the function 'name' of the loaded module 'module' with its limited form.
function helpers.limit(module, name)
  local t = package.loaded[module]
  t[name] = limits and limited(t[name]) or nativeGuard(t[name])
end

-- The native lookups ask these for the message of a missing member, and raise it themselves. Each
-- returns the lookup and its native index, which reindex refills after every change to the table.
local function indexer(name, members, what)
  return nativeIndexer(state, members, function(self, key)
    return format("%s '%s' has no %smember '%s'", name, tostring(self), what, tostring(key))
  end)
end

local function newindexer(name, setters, what)
  return nativeNewindexer(state, setters, function(_, key)
    return format("%s has no writable %smember '%s'", name, what, tostring(key))
  end)
end

local function copy(into, from)
  for k, v in pairs(from) do into[k] = v end
end

local function clear(t)
  for k in pairs(t) do t[k] = nil end
end

-- Every instance metatable, each after its base. A class looks its members up in one flat table:
-- its base's members with its own over them, and methods over getters of the same name.
local classes = {}

local function flatten(mt)
  local base, members, setters = mt[".base"], mt[".members"], mt[".setters"]
  local methods, getters = {}, {}
  clear(members)
  clear(setters)
  if base ~= nil then
    copy(methods, base[".methods"])
    copy(getters, base[".getters"])
    copy(setters, base[".setters"])
  end
  copy(methods, mt[".ownMethods"])
  copy(getters, mt[".ownGetters"])
  copy(setters, mt[".ownSetters"])
  mt[".methods"], mt[".getters"] = methods, getters
  copy(members, getters)
  copy(members, methods)
  reindex(mt[".memberIndex"], members)
  reindex(mt[".setterIndex"], setters)
end

local function descends(mt, ancestor)
  while mt ~= nil do
    if mt == ancestor then return true end
    mt = mt[".base"]
  end
  return false
end

-- binding: the class binding the registry hands over: name, base (metatable or nil), methods
-- (functions), getters and setters (callback addresses), statics, staticGetters, staticSetters,
-- constants, call, gc, tostring. Returns the instance metatable and the class table.
function helpers.defineClass(binding)
  local members, setters = {}, {}
  local index, memberIndex = indexer(binding.name, members, "")
  local newindex, setterIndex = newindexer(binding.name, setters, "")
  local mt = {
    [".base"] = binding.base, [".ownMethods"] = binding.methods, [".ownGetters"] = binding.getters,
    [".ownSetters"] = binding.setters, [".members"] = members, [".setters"] = setters, [".name"] = binding.name,
    [".memberIndex"] = memberIndex, [".setterIndex"] = setterIndex,
    __index = index,
    __newindex = newindex,
    __gc = binding.gc,
    __tostring = binding.tostring,
    __call = binding.call,
  }
  flatten(mt)
  classes[#classes + 1] = mt
  local class = binding.statics
  for k, v in pairs(binding.constants) do class[k] = v end
  if next(binding.staticGetters) ~= nil or next(binding.staticSetters) ~= nil then
    setmetatable(class, {
      __index = (indexer(binding.name, binding.staticGetters, "static ")),
      __newindex = (newindexer(binding.name, binding.staticSetters, "static ")),
    })
  end
  return mt, class
end

-- Places a value at a dotted global path, creating plain tables on the way.
function helpers.setPath(path, value)
  local t = _G
  for part, dot in path:gmatch("([^%.]+)(%.?)") do
    if dot == "" then t[part] = value return end
    local next = rawget(t, part)
    if next == nil then next = {} rawset(t, part, next) end
    t = next
  end
end

-- Resolves a dotted path with ordinary indexing; nil when any step is missing.
function helpers.getPath(path)
  local t = _G
  for part in path:gmatch("[^%.]+") do
    if type(t) ~= "table" and type(t) ~= "userdata" then return nil end
    t = t[part]
    if t == nil then return nil end
  end
  return t
end

function helpers.get(t, k) return t[k] end
function helpers.set(t, k, v) t[k] = v end

function helpers.traceback(message)
  if type(message) ~= "string" then message = tostring(message) end
  return traceback(message, 2)
end

function helpers.threadTraceback(co, message)
  if type(message) ~= "string" then message = tostring(message) end
  return traceback(co, message)
end

-- Stand-in for a native module this build does not have: every function raises a clear error.
function helpers.unsupported(name)
  return setmetatable({}, {
    __index = function(_, key)
      return function() raise(format("%s.%s is not supported in this build", name, tostring(key))) end
    end,
  })
end

-- Publishes a module as a native entry's luaL_register does: in package.loaded and as a global.
function helpers.publish(name, module)
  package.loaded[name] = module
  rawset(_G, name, module)
  return module
end

helpers.module = helpers.publish

-- Puts a searcher right after package.preload's, so it is asked before anything on disk.
function helpers.addSearcher(search)
  table.insert(package.loaders, 2, search)
end

-- Adds a method to the instances of an already defined class and of its subclasses (those that
-- declare the name keep their own). Bases come before subclasses in the class list.
function helpers.extend(mt, name, method)
  mt[".ownMethods"][name] = method
  for i = 1, #classes do
    local class = classes[i]
    if descends(class, mt) then
      local own, base = class[".ownMethods"][name], class[".base"]
      local found = own
      if found == nil and base ~= nil then found = base[".methods"][name] end
      class[".methods"][name] = found
      if found == nil then found = class[".getters"][name] end
      class[".members"][name] = found
      reindex(class[".memberIndex"], class[".members"])
    end
  end
end

local REPORTED_FAILURES = 1000

-- A multicast event Lua subscribes to and C# raises: event:Add(fn [, self]), event:Remove(fn [, self]),
-- event:Count(). Raising calls a snapshot of the handlers in order, each protected, and returns how
-- many failed and the error texts (with tracebacks) of the first of them, as strings: a handler may
-- have closed the state, and a table could no longer be read.
function helpers.newEvent(name)
  local handlers = {}
  local event = { name = name }
  function event:Add(fn, obj)
    if type(fn) ~= "function" then raise(format("%s:Add expects a function, got %s", name, type(fn))) end
    handlers[#handlers + 1] = { fn, obj }
  end
  function event:Remove(fn, obj)
    for i = #handlers, 1, -1 do
      local h = handlers[i]
      if h[1] == fn and h[2] == obj then table.remove(handlers, i) return end
    end
  end
  -- C# counts through this closure too, so a script that replaces the table's Count cannot break it.
  local function countHandlers() return #handlers end
  event.Count = countHandlers
  local function raiseEvent(...)
    -- Copied one by one: unpack stops at the stack's 8000 values.
    local snapshot, failures = {}, {}
    for i = 1, #handlers do snapshot[i] = handlers[i] end
    local args, count = { ... }, select("#", ...)
    for i = 1, #snapshot do
      local fn, obj = snapshot[i][1], snapshot[i][2]
      local ok, message
      if obj ~= nil then
        ok, message = xpcall(function() return fn(obj, unpack(args, 1, count)) end, helpers.traceback)
      else
        ok, message = xpcall(function() return fn(unpack(args, 1, count)) end, helpers.traceback)
      end
      if not ok then failures[#failures + 1] = tostring(message) end
    end
    -- The count, then the texts of the first ones: a return takes at most the stack's 8000 values.
    return #failures, unpack(failures, 1, #failures < REPORTED_FAILURES and #failures or REPORTED_FAILURES)
  end
  return event, raiseEvent, countHandlers
end

function helpers.collect() collectgarbage("collect") end

-- Guards against script code that would end the process instead of raising an error.
-- A finalizer runs inside whichever allocation starts a collection step, often one C# makes outside
-- any protected call, where its error could only panic. So a proxy's metatable (newproxy(true),
-- the only way a script gives a userdata __gc) sits behind a facade: writes reach the real one, and
-- the real __gc runs the script's one protected, reporting its failure. The library functions that
-- call back into Lua are limited (see limited).
function helpers.guard(report)
  local rawNewproxy = newproxy
  if rawNewproxy ~= nil then
    -- The script's finalizer stays in the real metatable, under a key only this code holds, so it is
    -- kept exactly as long as a __gc would be.
    local FINALIZER = {}
    local function describe(message)
      if type(message) == "string" then return message end
      return "(error object is a " .. type(message) .. " value)"
    end
    local function shield(real)
      rawset(real, "__gc", function(proxy)
        local finalize = rawget(real, FINALIZER)
        if finalize == nil then return end
        local ok, message = pcall(finalize, proxy)
        if not ok then report(describe(message)) end
      end)
      rawset(real, "__metatable", setmetatable({}, {
        __index = function(_, key)
          if key == "__gc" then key = FINALIZER end
          return rawget(real, key)
        end,
        __newindex = function(_, key, value)
          if key == "__gc" then key = FINALIZER end
          rawset(real, key, value)
        end,
      }))
    end
    _G.newproxy = function(base)
      local proxy = rawNewproxy(base)
      if base == true then shield(getmetatable(proxy)) end
      return proxy
    end
  end

  helpers.limit("string", "gsub")
  if limits then
    helpers.limit("string", "format") -- LuaJIT's %s calls __tostring
    helpers.limit("_G", "require") -- Lua 5.1's fits its 200 levels in any thread's stack
    helpers.limit("_G", "load") -- a reader that loads again
    local rawResume, rawWrap = coroutine.resume, coroutine.wrap
    coroutine.resume = function(co, ...)
      if not roomLeft() then return false, "C stack overflow" end
      return rawResume(co, ...)
    end
    coroutine.wrap = function(fn)
      if type(fn) ~= "function" then return rawWrap(fn) end
      return limited(rawWrap(fn))
    end
  end
end

-- Narrows the standard libraries to what a game script needs. Paths go through the host's test
-- (admits) before any file is touched; what reaches programs, shared libraries or the machine is
-- gone, and so is the environment but for the locale; os.exit asks the host for its orderly stop.
-- The originals stay in upvalues of these wrappers only, and the debug library keeps just
-- traceback and getinfo, so no script reaches them.
function helpers.confine(admits, admitsChange, tempName, exit)
  local open, lines, input, output = io.open, io.lines, io.input, io.output
  local remove, rename, loadfile = os.remove, os.rename, loadfile
  local concat, gsub = table.concat, string.gsub

  local function check(name, path, test)
    if type(path) ~= "string" then raise(format("%s: a file name is required, got %s", name, type(path))) end
    if not (test or admits)(path) then
      raise(format("%s: refused path \"%s\": scripts reach only the game's storage folders", name, path))
    end
    return path
  end

  local function unavailable(name)
    return function() raise(name .. " is not available to scripts") end
  end

  io.open = function(path, mode) return open(check("io.open", path), mode) end
  io.lines = function(path, ...)
    if path == nil then return lines() end
    return lines(check("io.lines", path), ...)
  end
  io.input = function(file)
    if type(file) == "string" then check("io.input", file) end
    return input(file)
  end
  io.output = function(file)
    if type(file) == "string" then check("io.output", file) end
    return output(file)
  end
  io.popen = unavailable("io.popen")

  os.remove = function(path) return remove(check("os.remove", path, admitsChange)) end
  os.rename = function(from, to) return rename(check("os.rename", from, admitsChange), check("os.rename", to, admitsChange)) end
  os.tmpname = function() return tempName() end
  os.exit = function(code)
    if code == nil or code == true then code = 0 elseif code == false then code = 1 end
    exit(code)
  end
  os.execute = unavailable("os.execute")
  os.setlocale = unavailable("os.setlocale")

  -- Tokens and keys often live in the environment: scripts see only the locale's variables.
  local getenv, visible = os.getenv, { LANG = true, LC_ALL = true, LC_MESSAGES = true }
  os.getenv = function(name)
    if visible[name] then return getenv(name) end
    if type(name) ~= "string" and type(name) ~= "number" then return getenv(name) end -- its own argument error
    return nil
  end

  -- Scripts load source text only: a precompiled chunk ("\27Lua...") can be crafted to break out
  -- of the interpreter, and the code packs the host loads never pass through these functions.
  local load, loadstring, byte = load, loadstring, string.byte
  local function textOnly(name, text)
    if type(text) == "string" and byte(text, 1) == 27 then raise(name .. ": precompiled chunks are not loaded from scripts") end
    return text
  end
  local function sourceFile(name, path)
    check(name, path)
    local handle = open(path, "rb")
    if handle ~= nil then
      textOnly(name, handle:read(1))
      handle:close()
    end
    return path
  end
  _G.loadstring = function(text, ...) return loadstring(textOnly("loadstring", text), ...) end
  _G.load = function(chunk, ...)
    if type(chunk) ~= "function" then return load(textOnly("load", chunk), ...) end
    -- Lua 5.1 asks the reader again after the end of the chunk; asking the script's reader once
    -- more each time lets a reader that loads itself branch without end.
    local first, ended = true, false
    return load(function()
      if ended then return nil end
      local piece = chunk()
      if piece == nil or piece == "" then
        ended = true
      elseif first then
        first = false
        textOnly("load", piece)
      end
      return piece
    end, ...)
  end
  _G.loadfile = function(path) return loadfile(sourceFile("loadfile", path)) end
  _G.dofile = function(path)
    local loaded, message = loadfile(sourceFile("dofile", path))
    if loaded == nil then raise(message) end
    return loaded()
  end

  -- require: the preload searcher, then Lua files on package.path that pass the path test; no
  -- searcher loads a shared library.
  package.loadlib = unavailable("package.loadlib")
  local function searchFiles(name)
    local tried = {}
    local file = (gsub(name, "%.", "/"))
    for template in package.path:gmatch("[^;]+") do
      local path = (gsub(template, "%?", function() return file end))
      if admits(path) then
        local handle = open(path, "r")
        if handle ~= nil then
          handle:close()
          local chunk, message = loadfile(sourceFile("require", path))
          if chunk == nil then raise(format("error loading module '%s' from file '%s':\n\t%s", name, path, message)) end
          return chunk
        end
      end
      tried[#tried + 1] = format("\n\tno file '%s'", path)
    end
    return concat(tried)
  end
  package.loaders = { package.loaders[1], searchFiles }
  package.cpath = ""

  local kept = { traceback = traceback, getinfo = getinfo }
  _G.debug, package.loaded.debug = kept, kept
  if package.loaded["jit.util"] ~= nil then package.loaded["jit.util"] = nil end
  if type(jit) == "table" then jit.util = nil end
end

return helpers
