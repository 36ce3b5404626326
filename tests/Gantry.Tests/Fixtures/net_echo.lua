-- Each case opens one transport, sends one message when the transport says it is ready, and
-- records what comes back through its callbacks. The C# side steps frames until `done`.
local cases = {}

local function recorder()
  return { events = {}, messages = {}, sends = {}, done = false }
end

function cases.kcp(url, convID, message)
  local r = recorder()
  local kcp
  kcp = KCPFactory.Instance:CreateKCP(
    function(code)
      table.insert(r.events, code)
      if code == KCPInst.Event.ConnectSucc then kcp:Send(message) end
    end,
    function(bytes)
      table.insert(r.messages, bytes)
      r.done = true
    end)
  kcp:Connect(url, convID)
  r.connected = kcp.isConnected
  r.inst = kcp
  return r
end

function cases.udp(url, message)
  local r = recorder()
  local udp
  udp = UDPFactory.Instance:CreateUDP(
    function(code)
      table.insert(r.events, code)
      if code == UDPInst.Event.ConnectSucc then
        udp:Send(message)
        udp:Send(message .. " again")
      end
    end,
    function(bytes)
      table.insert(r.messages, bytes)
      r.done = #r.messages == 2
    end)
  r.sendBeforeConnect = { pcall(udp.Send, udp, "too early") }
  udp:Connect(url)
  r.inst = udp
  return r
end

function cases.websocket(url, message)
  local r = recorder()
  local id
  id = WebSocketUtils.Create(
    function(code, data)
      table.insert(r.events, code)
      if code == 4 then r.reqID = WebSocketUtils.Send(id, message) end
    end,
    function(bytes)
      table.insert(r.messages, bytes)
      r.done = #r.sends > 0
    end,
    function(reqID, succ)
      table.insert(r.sends, { reqID, succ })
      r.done = #r.messages > 0
    end)
  WebSocketUtils.SetHeader(id, "X-Lua-Token", "from lua")
  WebSocketUtils.Connect(id, url)
  r.id = id
  return r
end

-- Counts calls through the callbacks a C# test hands to a transport.
function cases.counter()
  local c = { events = {}, messages = {}, sends = {} }
  c.evt = function(code) table.insert(c.events, code) end
  c.recv = function(bytes) table.insert(c.messages, bytes) end
  c.send = function(reqID, succ) table.insert(c.sends, { reqID, succ }) end
  return c
end

return cases
