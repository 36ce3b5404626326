-- Value types for scripts: Vector2, Vector3, Vector4, Quaternion, Color and Rect. A value is a plain
-- table of numbers ({x=, y=, z=}) with a metatable giving it methods, read-only computed members
-- (magnitude, normalized, eulerAngles...), arithmetic and equality. Values cross to and from C# by
-- copy: C# reads the number fields of any table and gives every value it returns the metatable
-- kept in the registry under "gantry.value." and the type name.
local PREFIX, raise, registry = ...
local sqrt, acos, asin, atan2, abs, min, max, sin, cos, floor =
      math.sqrt, math.acos, math.asin, math.atan2, math.abs, math.min, math.max, math.sin, math.cos, math.floor
local setmetatable, rawset, type, format = setmetatable, rawset, type, string.format
local DEG, RAD = 180 / math.pi, math.pi / 180
local EPSILON = 1e-5

local function clamp01(t) if t < 0 then return 0 elseif t > 1 then return 1 end return t end

-- A value class: `Name.New(...)` and `Name(...)` make values, `Name.zero`-style constants make a
-- fresh value on every read (values are mutable, so a shared one could be changed), members are
-- methods or computed getters, and the instance metatable is published in the registry.
local function defineValue(name, construct, constants)
  local methods, getters = {}, {}
  local mt = { [".name"] = name }
  mt.__index = function(self, key)
    local m = methods[key]
    if m ~= nil then return m end
    local g = getters[key]
    if g ~= nil then return g(self) end
    return nil
  end
  local class = { New = construct }
  setmetatable(class, {
    __call = function(_, ...) return construct(...) end,
    __index = function(_, key)
      local c = constants[key]
      if c ~= nil then return c() end
      return nil
    end,
  })
  registry[PREFIX .. name] = mt
  rawset(_G, name, class)
  return class, mt, methods, getters
end

local function arg(value, what, position, name)
  if type(value) ~= "table" then
    raise(format("%s: argument #%d expected %s, got %s", name, position, what, type(value)))
  end
  return value
end

-- ----- Vector3 -----

local Vector3, V3, V3methods, V3getters
local function v3(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, V3) end
Vector3, V3, V3methods, V3getters = defineValue("Vector3", v3, {
  zero = function() return v3(0, 0, 0) end, one = function() return v3(1, 1, 1) end,
  up = function() return v3(0, 1, 0) end, down = function() return v3(0, -1, 0) end,
  left = function() return v3(-1, 0, 0) end, right = function() return v3(1, 0, 0) end,
  forward = function() return v3(0, 0, 1) end, back = function() return v3(0, 0, -1) end,
})

local function v3check(v, position, name) return arg(v, "Vector3", position, name) end
local function dot3(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
local function length3(v) return sqrt(v.x * v.x + v.y * v.y + v.z * v.z) end

function Vector3.Dot(a, b) return dot3(v3check(a, 1, "Vector3.Dot"), v3check(b, 2, "Vector3.Dot")) end
function Vector3.Cross(a, b)
  v3check(a, 1, "Vector3.Cross") v3check(b, 2, "Vector3.Cross")
  return v3(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end
function Vector3.Distance(a, b)
  v3check(a, 1, "Vector3.Distance") v3check(b, 2, "Vector3.Distance")
  local dx, dy, dz = a.x - b.x, a.y - b.y, a.z - b.z
  return sqrt(dx * dx + dy * dy + dz * dz)
end
function Vector3.LerpUnclamped(a, b, t)
  return v3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end
function Vector3.Lerp(a, b, t) return Vector3.LerpUnclamped(a, b, clamp01(t)) end
function Vector3.Scale(a, b) return v3(a.x * b.x, a.y * b.y, a.z * b.z) end
function Vector3.Min(a, b) return v3(min(a.x, b.x), min(a.y, b.y), min(a.z, b.z)) end
function Vector3.Max(a, b) return v3(max(a.x, b.x), max(a.y, b.y), max(a.z, b.z)) end
function Vector3.Normalize(v)
  local length = length3(v3check(v, 1, "Vector3.Normalize"))
  if length <= EPSILON then return v3(0, 0, 0) end
  return v3(v.x / length, v.y / length, v.z / length)
end
-- Angle in degrees between two directions; 0 when either is (nearly) zero.
function Vector3.Angle(a, b)
  local lengths = length3(a) * length3(b)
  if lengths < 1e-15 then return 0 end
  return acos(max(-1, min(1, dot3(a, b) / lengths))) * DEG
end
function Vector3.Project(v, onto)
  local square = dot3(onto, onto)
  if square < 1e-15 then return v3(0, 0, 0) end
  local scale = dot3(v, onto) / square
  return v3(onto.x * scale, onto.y * scale, onto.z * scale)
end
function Vector3.ClampMagnitude(v, maxLength)
  local length = length3(v)
  if length <= maxLength or length == 0 then return v3(v.x, v.y, v.z) end
  local scale = maxLength / length
  return v3(v.x * scale, v.y * scale, v.z * scale)
end
function Vector3.MoveTowards(current, target, maxDistance)
  local dx, dy, dz = target.x - current.x, target.y - current.y, target.z - current.z
  local distance = sqrt(dx * dx + dy * dy + dz * dz)
  if distance <= maxDistance or distance == 0 then return v3(target.x, target.y, target.z) end
  local scale = maxDistance / distance
  return v3(current.x + dx * scale, current.y + dy * scale, current.z + dz * scale)
end

function V3methods:Set(x, y, z) self.x, self.y, self.z = x or 0, y or 0, z or 0 return self end
function V3methods:Clone() return v3(self.x, self.y, self.z) end
function V3methods:Normalize()
  local n = Vector3.Normalize(self)
  self.x, self.y, self.z = n.x, n.y, n.z
  return self
end
V3getters.magnitude = length3
V3getters.sqrMagnitude = function(v) return dot3(v, v) end
V3getters.normalized = Vector3.Normalize

V3.__add = function(a, b) return v3(a.x + b.x, a.y + b.y, a.z + b.z) end
V3.__sub = function(a, b) return v3(a.x - b.x, a.y - b.y, a.z - b.z) end
V3.__unm = function(a) return v3(-a.x, -a.y, -a.z) end
V3.__mul = function(a, b)
  if type(a) == "number" then return v3(b.x * a, b.y * a, b.z * a) end
  if type(b) == "number" then return v3(a.x * b, a.y * b, a.z * b) end
  raise(format("Vector3: cannot multiply %s by %s (use Vector3.Scale for a component product)", type(a), type(b)))
end
V3.__div = function(a, d) return v3(a.x / d, a.y / d, a.z / d) end
-- Equal when closer than the engine's tolerance, as the engine's vectors compare.
V3.__eq = function(a, b)
  local dx, dy, dz = a.x - b.x, a.y - b.y, a.z - b.z
  return dx * dx + dy * dy + dz * dz < 1e-10
end
V3.__tostring = function(v) return format("(%.2f, %.2f, %.2f)", v.x, v.y, v.z) end

-- ----- Vector2 -----

local Vector2, V2, V2methods, V2getters
local function v2(x, y) return setmetatable({ x = x or 0, y = y or 0 }, V2) end
Vector2, V2, V2methods, V2getters = defineValue("Vector2", v2, {
  zero = function() return v2(0, 0) end, one = function() return v2(1, 1) end,
  up = function() return v2(0, 1) end, down = function() return v2(0, -1) end,
  left = function() return v2(-1, 0) end, right = function() return v2(1, 0) end,
})

local function dot2(a, b) return a.x * b.x + a.y * b.y end
local function length2(v) return sqrt(v.x * v.x + v.y * v.y) end

function Vector2.Dot(a, b) return dot2(arg(a, "Vector2", 1, "Vector2.Dot"), arg(b, "Vector2", 2, "Vector2.Dot")) end
function Vector2.Distance(a, b) local dx, dy = a.x - b.x, a.y - b.y return sqrt(dx * dx + dy * dy) end
function Vector2.LerpUnclamped(a, b, t) return v2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t) end
function Vector2.Lerp(a, b, t) return Vector2.LerpUnclamped(a, b, clamp01(t)) end
function Vector2.Scale(a, b) return v2(a.x * b.x, a.y * b.y) end
function Vector2.Min(a, b) return v2(min(a.x, b.x), min(a.y, b.y)) end
function Vector2.Max(a, b) return v2(max(a.x, b.x), max(a.y, b.y)) end
function Vector2.Normalize(v)
  local length = length2(arg(v, "Vector2", 1, "Vector2.Normalize"))
  if length <= EPSILON then return v2(0, 0) end
  return v2(v.x / length, v.y / length)
end
function Vector2.Angle(a, b)
  local lengths = length2(a) * length2(b)
  if lengths < 1e-15 then return 0 end
  return acos(max(-1, min(1, dot2(a, b) / lengths))) * DEG
end

function V2methods:Set(x, y) self.x, self.y = x or 0, y or 0 return self end
function V2methods:Clone() return v2(self.x, self.y) end
V2getters.magnitude = length2
V2getters.sqrMagnitude = function(v) return dot2(v, v) end
V2getters.normalized = Vector2.Normalize

V2.__add = function(a, b) return v2(a.x + b.x, a.y + b.y) end
V2.__sub = function(a, b) return v2(a.x - b.x, a.y - b.y) end
V2.__unm = function(a) return v2(-a.x, -a.y) end
V2.__mul = function(a, b)
  if type(a) == "number" then return v2(b.x * a, b.y * a) end
  if type(b) == "number" then return v2(a.x * b, a.y * b) end
  raise(format("Vector2: cannot multiply %s by %s (use Vector2.Scale for a component product)", type(a), type(b)))
end
V2.__div = function(a, d) return v2(a.x / d, a.y / d) end
V2.__eq = function(a, b) local dx, dy = a.x - b.x, a.y - b.y return dx * dx + dy * dy < 1e-10 end
V2.__tostring = function(v) return format("(%.2f, %.2f)", v.x, v.y) end

-- ----- Vector4 -----

local Vector4, V4, V4methods, V4getters
local function v4(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, V4) end
Vector4, V4, V4methods, V4getters = defineValue("Vector4", v4, {
  zero = function() return v4(0, 0, 0, 0) end, one = function() return v4(1, 1, 1, 1) end,
})

local function dot4(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

function Vector4.Dot(a, b) return dot4(arg(a, "Vector4", 1, "Vector4.Dot"), arg(b, "Vector4", 2, "Vector4.Dot")) end
function Vector4.Lerp(a, b, t)
  t = clamp01(t)
  return v4(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t)
end
function Vector4.Normalize(v)
  local length = sqrt(dot4(v, v))
  if length <= EPSILON then return v4(0, 0, 0, 0) end
  return v4(v.x / length, v.y / length, v.z / length, v.w / length)
end

function V4methods:Set(x, y, z, w) self.x, self.y, self.z, self.w = x or 0, y or 0, z or 0, w or 0 return self end
function V4methods:Clone() return v4(self.x, self.y, self.z, self.w) end
V4getters.magnitude = function(v) return sqrt(dot4(v, v)) end
V4getters.sqrMagnitude = function(v) return dot4(v, v) end
V4getters.normalized = Vector4.Normalize

V4.__add = function(a, b) return v4(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
V4.__sub = function(a, b) return v4(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
V4.__unm = function(a) return v4(-a.x, -a.y, -a.z, -a.w) end
V4.__mul = function(a, b)
  if type(a) == "number" then a, b = b, a end
  if type(b) ~= "number" then raise("Vector4: can only be multiplied by a number") end
  return v4(a.x * b, a.y * b, a.z * b, a.w * b)
end
V4.__div = function(a, d) return v4(a.x / d, a.y / d, a.z / d, a.w / d) end
V4.__eq = function(a, b)
  local dx, dy, dz, dw = a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w
  return dx * dx + dy * dy + dz * dz + dw * dw < 1e-10
end
V4.__tostring = function(v) return format("(%.2f, %.2f, %.2f, %.2f)", v.x, v.y, v.z, v.w) end

-- ----- Quaternion -----
-- Rotations compose as a * b = "b, then a"; Euler angles are degrees applied Z, then X, then Y and
-- read back in 0..360, as the engine's rotations do.

local Quaternion, Q, Qmethods, Qgetters
local function quat(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Q) end
Quaternion, Q, Qmethods, Qgetters = defineValue("Quaternion", quat, {
  identity = function() return quat(0, 0, 0, 1) end,
})

local function multiply(a, b)
  return quat(
    a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
    a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
    a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
    a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
end

local function normalized(q)
  local length = sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w)
  if length < 1e-15 then return quat(0, 0, 0, 1) end
  return quat(q.x / length, q.y / length, q.z / length, q.w / length)
end

local function rotate(q, v)
  -- v + 2w(u x v) + 2u x (u x v), u the vector part
  local ux, uy, uz, w = q.x, q.y, q.z, q.w
  local cx, cy, cz = uy * v.z - uz * v.y, uz * v.x - ux * v.z, ux * v.y - uy * v.x
  local ddx, ddy, ddz = uy * cz - uz * cy, uz * cx - ux * cz, ux * cy - uy * cx
  return v3(v.x + 2 * (w * cx + ddx), v.y + 2 * (w * cy + ddy), v.z + 2 * (w * cz + ddz))
end

function Quaternion.AngleAxis(degrees, axis)
  arg(axis, "Vector3", 2, "Quaternion.AngleAxis")
  local length = length3(axis)
  if length == 0 then return quat(0, 0, 0, 1) end
  local half = degrees * RAD / 2
  local s = sin(half) / length
  return quat(axis.x * s, axis.y * s, axis.z * s, cos(half))
end

function Quaternion.Euler(x, y, z)
  if type(x) == "table" then x, y, z = x.x, x.y, x.z end
  return multiply(multiply(Quaternion.AngleAxis(y or 0, v3(0, 1, 0)), Quaternion.AngleAxis(x or 0, v3(1, 0, 0))),
    Quaternion.AngleAxis(z or 0, v3(0, 0, 1)))
end

local function wrap360(degrees)
  local wrapped = degrees - floor(degrees / 360) * 360
  if wrapped >= 359.9999 then return 0 end
  return wrapped
end

local function toEuler(rotation)
  local q = normalized(rotation)
  local x, y, z, w = q.x, q.y, q.z, q.w
  local sinPitch = max(-1, min(1, -2 * (y * z - x * w)))
  local pitch, yaw, roll
  if abs(sinPitch) < 0.99999 then
    pitch = asin(sinPitch)
    yaw = atan2(2 * (x * z + y * w), 1 - 2 * (x * x + y * y))
    roll = atan2(2 * (x * y + z * w), 1 - 2 * (x * x + z * z))
  else
    -- Straight up or down: roll and yaw turn about the same axis, so all of it goes to yaw.
    pitch = sinPitch > 0 and math.pi / 2 or -math.pi / 2
    yaw = atan2(-2 * (x * z - y * w), 1 - 2 * (y * y + z * z))
    roll = 0
  end
  return v3(wrap360(pitch * DEG), wrap360(yaw * DEG), wrap360(roll * DEG))
end

-- The rotation whose forward (+Z) is `forward` and whose up is as close to `up` (default +Y) as it can be.
function Quaternion.LookRotation(forward, up)
  arg(forward, "Vector3", 1, "Quaternion.LookRotation")
  up = up or v3(0, 1, 0)
  if dot3(forward, forward) < 1e-12 then return quat(0, 0, 0, 1) end
  local f = Vector3.Normalize(forward)
  local r = Vector3.Cross(up, f)
  if dot3(r, r) < 1e-12 then r = Vector3.Cross(abs(f.y) < 0.99 and v3(0, 1, 0) or v3(0, 0, 1), f) end
  r = Vector3.Normalize(r)
  local u = Vector3.Cross(f, r)
  -- From the rotation matrix whose columns are right, up and forward.
  local m00, m11, m22 = r.x, u.y, f.z
  local trace = m00 + m11 + m22
  local q
  if trace > 0 then
    local s = sqrt(trace + 1) * 2
    q = quat((u.z - f.y) / s, (f.x - r.z) / s, (r.y - u.x) / s, s / 4)
  elseif m00 >= m11 and m00 >= m22 then
    local s = sqrt(1 + m00 - m11 - m22) * 2
    q = quat(s / 4, (u.x + r.y) / s, (f.x + r.z) / s, (u.z - f.y) / s)
  elseif m11 > m22 then
    local s = sqrt(1 + m11 - m00 - m22) * 2
    q = quat((u.x + r.y) / s, s / 4, (f.y + u.z) / s, (f.x - r.z) / s)
  else
    local s = sqrt(1 + m22 - m00 - m11) * 2
    q = quat((f.x + r.z) / s, (f.y + u.z) / s, s / 4, (r.y - u.x) / s)
  end
  return normalized(q)
end

function Quaternion.Inverse(q)
  local square = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w
  if square < 1e-15 then return quat(0, 0, 0, 1) end
  return quat(-q.x / square, -q.y / square, -q.z / square, q.w / square)
end

function Quaternion.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

-- Angle in degrees between two rotations.
function Quaternion.Angle(a, b)
  local d = min(abs(Quaternion.Dot(normalized(a), normalized(b))), 1)
  if d > 0.999999 then return 0 end
  return 2 * acos(d) * DEG
end

function Quaternion.Slerp(a, b, t)
  t = clamp01(t)
  local d = Quaternion.Dot(a, b)
  local bx, by, bz, bw = b.x, b.y, b.z, b.w
  if d < 0 then d, bx, by, bz, bw = -d, -bx, -by, -bz, -bw end
  local wa, wb
  if d > 0.999999 then
    wa, wb = 1 - t, t
  else
    local angle = acos(d)
    local s = sin(angle)
    wa, wb = sin((1 - t) * angle) / s, sin(t * angle) / s
  end
  return normalized(quat(a.x * wa + bx * wb, a.y * wa + by * wb, a.z * wa + bz * wb, a.w * wa + bw * wb))
end

function Qmethods:Set(x, y, z, w) self.x, self.y, self.z, self.w = x or 0, y or 0, z or 0, w or 1 return self end
function Qmethods:Clone() return quat(self.x, self.y, self.z, self.w) end
Qgetters.eulerAngles = toEuler
Qgetters.normalized = normalized

-- q * q composes; q * v rotates a Vector3.
Q.__mul = function(a, b)
  if type(b) ~= "table" or type(a) ~= "table" then raise("Quaternion: multiply by a Quaternion or a Vector3") end
  if b.w == nil then return rotate(a, b) end
  return multiply(a, b)
end
-- The same rotation: q and -q included.
Q.__eq = function(a, b) return abs(Quaternion.Dot(a, b)) > 1 - 1e-6 end
Q.__tostring = function(q) return format("(%.5f, %.5f, %.5f, %.5f)", q.x, q.y, q.z, q.w) end

-- ----- Color -----

local Color, C, Cmethods, Cgetters
local function color(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, C) end
Color, C, Cmethods, Cgetters = defineValue("Color", color, {
  red = function() return color(1, 0, 0, 1) end, green = function() return color(0, 1, 0, 1) end,
  blue = function() return color(0, 0, 1, 1) end, white = function() return color(1, 1, 1, 1) end,
  black = function() return color(0, 0, 0, 1) end, yellow = function() return color(1, 0.92156863, 0.015686275, 1) end,
  cyan = function() return color(0, 1, 1, 1) end, magenta = function() return color(1, 0, 1, 1) end,
  gray = function() return color(0.5, 0.5, 0.5, 1) end, grey = function() return color(0.5, 0.5, 0.5, 1) end,
  clear = function() return color(0, 0, 0, 0) end,
})

function Color.Lerp(a, b, t)
  t = clamp01(t)
  return color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t)
end

function Cmethods:Clone() return color(self.r, self.g, self.b, self.a) end
Cgetters.grayscale = function(c) return 0.299 * c.r + 0.587 * c.g + 0.114 * c.b end

C.__add = function(a, b) return color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a) end
C.__sub = function(a, b) return color(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a) end
C.__mul = function(a, b)
  if type(a) == "number" then a, b = b, a end
  if type(b) == "number" then return color(a.r * b, a.g * b, a.b * b, a.a * b) end
  return color(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a)
end
C.__div = function(a, d) return color(a.r / d, a.g / d, a.b / d, a.a / d) end
C.__eq = function(a, b)
  return abs(a.r - b.r) < EPSILON and abs(a.g - b.g) < EPSILON and abs(a.b - b.b) < EPSILON and abs(a.a - b.a) < EPSILON
end
C.__tostring = function(c) return format("RGBA(%.3f, %.3f, %.3f, %.3f)", c.r, c.g, c.b, c.a) end

-- ----- Rect -----

local Rect, R, Rmethods, Rgetters
local function rect(x, y, width, height)
  return setmetatable({ x = x or 0, y = y or 0, width = width or 0, height = height or 0 }, R)
end
Rect, R, Rmethods, Rgetters = defineValue("Rect", rect, { zero = function() return rect(0, 0, 0, 0) end })

function Rect.MinMaxRect(xMin, yMin, xMax, yMax) return rect(xMin, yMin, xMax - xMin, yMax - yMin) end

-- The right and top edges are outside, as the engine's rectangles test.
function Rmethods:Contains(point)
  arg(point, "Vector2", 1, "Rect:Contains")
  return point.x >= self.x and point.x < self.x + self.width and point.y >= self.y and point.y < self.y + self.height
end
function Rmethods:Overlaps(other)
  arg(other, "Rect", 1, "Rect:Overlaps")
  return other.x + other.width > self.x and other.x < self.x + self.width
     and other.y + other.height > self.y and other.y < self.y + self.height
end
function Rmethods:Clone() return rect(self.x, self.y, self.width, self.height) end
Rgetters.xMin = function(r) return r.x end
Rgetters.yMin = function(r) return r.y end
Rgetters.xMax = function(r) return r.x + r.width end
Rgetters.yMax = function(r) return r.y + r.height end
Rgetters.position = function(r) return v2(r.x, r.y) end
Rgetters.min = Rgetters.position
Rgetters.max = function(r) return v2(r.x + r.width, r.y + r.height) end
Rgetters.size = function(r) return v2(r.width, r.height) end
Rgetters.center = function(r) return v2(r.x + r.width / 2, r.y + r.height / 2) end

R.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.width == b.width and a.height == b.height end
R.__tostring = function(r) return format("(x:%.2f, y:%.2f, width:%.2f, height:%.2f)", r.x, r.y, r.width, r.height) end

-- A destroyed engine object, or nil, is gone.
function IsNull(value) return not IsAlive(value) end
