-- Value types as plain tables with metatables: Vector2 {x,y}, Vector3 {x,y,z}, Quaternion {x,y,z,w} and
-- Color {r,g,b,a}. The host converts System.Numerics vectors and quaternions and Engine.Color to and
-- from these tables (any table with the fields converts; the metatables add methods and operators).
local setmetatable, rawget, type, sqrt, sin, cos, format =
      setmetatable, rawget, type, math.sqrt, math.sin, math.cos, string.format

local function class(name, statics, new)
  local c = {}
  c.__index = c
  c.__name = name
  setmetatable(c, {
    __index = function(_, k) local f = statics[k] if f then return f() end end,
    __call = function(_, ...) return new(...) end,
  })
  c.New = new
  return c
end

local function num(v) return format("%.4g", v) end

-- Vector2 ---------------------------------------------------------------------------------------------
local Vector2
local function v2(x, y) return setmetatable({ x = x or 0, y = y or 0 }, Vector2) end
Vector2 = class("Vector2", {
  zero = function() return v2(0, 0) end, one = function() return v2(1, 1) end,
  up = function() return v2(0, 1) end, down = function() return v2(0, -1) end,
  left = function() return v2(-1, 0) end, right = function() return v2(1, 0) end,
}, v2)
Vector2.__add = function(a, b) return v2(a.x + b.x, a.y + b.y) end
Vector2.__sub = function(a, b) return v2(a.x - b.x, a.y - b.y) end
Vector2.__mul = function(a, b)
  if type(a) == "number" then return v2(a * b.x, a * b.y) end
  if type(b) == "number" then return v2(a.x * b, a.y * b) end
  return v2(a.x * b.x, a.y * b.y)
end
Vector2.__div = function(a, k) return v2(a.x / k, a.y / k) end
Vector2.__unm = function(a) return v2(-a.x, -a.y) end
Vector2.__eq = function(a, b) return a.x == b.x and a.y == b.y end
Vector2.__tostring = function(a) return "(" .. num(a.x) .. ", " .. num(a.y) .. ")" end
function Vector2.Magnitude(a) return sqrt(a.x * a.x + a.y * a.y) end
function Vector2.Normalize(a) local m = Vector2.Magnitude(a) if m > 1e-5 then return v2(a.x / m, a.y / m) end return v2(0, 0) end
function Vector2.Dot(a, b) return a.x * b.x + a.y * b.y end
function Vector2.Distance(a, b) return Vector2.Magnitude(v2(a.x - b.x, a.y - b.y)) end
function Vector2.Lerp(a, b, t) t = t < 0 and 0 or (t > 1 and 1 or t) return v2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t) end
function Vector2.Clone(a) return v2(a.x, a.y) end
function Vector2.Set(a, x, y) a.x, a.y = x, y return a end

-- Vector3 ---------------------------------------------------------------------------------------------
local Vector3
local function v3(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, Vector3) end
Vector3 = class("Vector3", {
  zero = function() return v3(0, 0, 0) end, one = function() return v3(1, 1, 1) end,
  up = function() return v3(0, 1, 0) end, down = function() return v3(0, -1, 0) end,
  left = function() return v3(-1, 0, 0) end, right = function() return v3(1, 0, 0) end,
  forward = function() return v3(0, 0, 1) end, back = function() return v3(0, 0, -1) end,
}, v3)
Vector3.__add = function(a, b) return v3(a.x + b.x, a.y + b.y, a.z + b.z) end
Vector3.__sub = function(a, b) return v3(a.x - b.x, a.y - b.y, a.z - b.z) end
Vector3.__mul = function(a, b)
  if type(a) == "number" then return v3(a * b.x, a * b.y, a * b.z) end
  if type(b) == "number" then return v3(a.x * b, a.y * b, a.z * b) end
  return v3(a.x * b.x, a.y * b.y, a.z * b.z)
end
Vector3.__div = function(a, k) return v3(a.x / k, a.y / k, a.z / k) end
Vector3.__unm = function(a) return v3(-a.x, -a.y, -a.z) end
Vector3.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z end
Vector3.__tostring = function(a) return "(" .. num(a.x) .. ", " .. num(a.y) .. ", " .. num(a.z) .. ")" end
function Vector3.Magnitude(a) return sqrt(a.x * a.x + a.y * a.y + a.z * a.z) end
function Vector3.Normalize(a) local m = Vector3.Magnitude(a) if m > 1e-5 then return v3(a.x / m, a.y / m, a.z / m) end return v3(0, 0, 0) end
function Vector3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function Vector3.Cross(a, b) return v3(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function Vector3.Distance(a, b) return Vector3.Magnitude(v3(a.x - b.x, a.y - b.y, a.z - b.z)) end
function Vector3.Lerp(a, b, t)
  t = t < 0 and 0 or (t > 1 and 1 or t)
  return v3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end
function Vector3.Clone(a) return v3(a.x, a.y, a.z) end
function Vector3.Set(a, x, y, z) a.x, a.y, a.z = x, y, z return a end

-- Quaternion (Euler angles in degrees, applied Z, then X, then Y, as the engine does) ------------------
local Quaternion
local function q(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Quaternion) end
Quaternion = class("Quaternion", { identity = function() return q(0, 0, 0, 1) end }, q)
local rad = math.pi / 180
function Quaternion.Euler(x, y, z)
  if type(x) == "table" then x, y, z = x.x, x.y, x.z end
  local hp, hy, hr = x * rad / 2, y * rad / 2, z * rad / 2
  local sp, cp, sy, cy, sr, cr = sin(hp), cos(hp), sin(hy), cos(hy), sin(hr), cos(hr)
  return q(cy * sp * cr + sy * cp * sr, sy * cp * cr - cy * sp * sr, cy * cp * sr - sy * sp * cr, cy * cp * cr + sy * sp * sr)
end
Quaternion.__mul = function(a, b)
  if b.w == nil then
    -- rotate a vector: v' = v + 2w(u x v) + 2u x (u x v)
    local ux, uy, uz, w = a.x, a.y, a.z, a.w
    local tx, ty, tz = 2 * (uy * b.z - uz * b.y), 2 * (uz * b.x - ux * b.z), 2 * (ux * b.y - uy * b.x)
    return v3(b.x + w * tx + (uy * tz - uz * ty), b.y + w * ty + (uz * tx - ux * tz), b.z + w * tz + (ux * ty - uy * tx))
  end
  return q(a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
           a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
           a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
           a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
end
Quaternion.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
Quaternion.__tostring = function(a) return "(" .. num(a.x) .. ", " .. num(a.y) .. ", " .. num(a.z) .. ", " .. num(a.w) .. ")" end

-- Color -----------------------------------------------------------------------------------------------
local Color
local function c(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, Color) end
Color = class("Color", {
  white = function() return c(1, 1, 1, 1) end, black = function() return c(0, 0, 0, 1) end,
  clear = function() return c(0, 0, 0, 0) end, red = function() return c(1, 0, 0, 1) end,
  green = function() return c(0, 1, 0, 1) end, blue = function() return c(0, 0, 1, 1) end,
  yellow = function() return c(1, 0.92156863, 0.015686275, 1) end, gray = function() return c(0.5, 0.5, 0.5, 1) end,
}, c)
Color.__add = function(x, y) return c(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a) end
Color.__mul = function(x, y)
  if type(y) == "number" then return c(x.r * y, x.g * y, x.b * y, x.a * y) end
  if type(x) == "number" then return c(y.r * x, y.g * x, y.b * x, y.a * x) end
  return c(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a)
end
Color.__eq = function(x, y) return x.r == y.r and x.g == y.g and x.b == y.b and x.a == y.a end
Color.__tostring = function(x) return "RGBA(" .. num(x.r) .. ", " .. num(x.g) .. ", " .. num(x.b) .. ", " .. num(x.a) .. ")" end
function Color.Lerp(x, y, t)
  t = t < 0 and 0 or (t > 1 and 1 or t)
  return c(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t)
end

_G.Vector2, _G.Vector3, _G.Quaternion, _G.Color = Vector2, Vector3, Quaternion, Color
Engine = rawget(_G, "Engine") or {}
Engine.Color = Color
return Vector2, Vector3, Quaternion, Color
