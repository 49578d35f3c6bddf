/*
 * Gives vectors, quaternions and colours their arithmetic inside Lua, so that a script's a + b or
 * v.magnitude is worked out on the value table without a call into C#. Install runs the embedded
 * script, which returns one function, and calls that function with the five metatables. The
 * function writes operators into each metatable itself, computed fields into its getters table and
 * methods into its methods table. Those two tables must exist before Install runs, because the
 * script only indexes them. The work is done per Lua state, and the values are plain arrays with
 * components from index 1.
 */
using LuaBinding;

namespace Bindings;

/// <summary>
/// The value kinds' members that live on the value tables themselves: operators, computed fields and in-place
/// methods, in Lua, as the engine's math types define them. Statics, constants and constructors come from the
/// generated wrappers at "Engine.Vector3" and the others.
/// </summary>
internal static class LuaEngineMaths
{
    /// <summary>Fills the kinds' metatables; runs in the engine list after the value kinds are registered.</summary>
    public static void Install(IntPtr L)
    {
        // Running the chunk changes no metatable yet; it only returns the installer function,
        // which is element 0 of the results.
        var chunk = LuaState.FromPointer(L).DoString(Script, "EngineMaths");
        // The handle is needed for this one call and is released on leaving Install; the closures
        // written into the metatables stay alive through those tables.
        using var fn = (LuaFunction)chunk[0]!;
        IntPtr S = fn.BeginPCall(out int e);
        try
        {
            // The push order is the parameter order of the script's function (V2, V3, V4, Q, C).
            // Swapping two lines would raise no error here but would give a kind the wrong
            // operators, such as three-component sums on a Vector2.
            LuaStack.PushKindMetatable(S, LuaValueKind.Vector2);
            LuaStack.PushKindMetatable(S, LuaValueKind.Vector3);
            LuaStack.PushKindMetatable(S, LuaValueKind.Vector4);
            // Quaternion times Vector3 rotates the vector, and another right operand is read as a
            // quaternion. The script tells them apart by comparing getmetatable(r) with
            // V3.__metatable, since getmetatable returns that field when it is set. The rotation
            // formula does not divide by the length, so it expects a unit quaternion; eulerAngles
            // does divide, through s = 2 / n.
            LuaStack.PushKindMetatable(S, LuaValueKind.Quaternion);
            // Colours borrow __eq from the Vector4 table, so the script must fill V4 before it
            // reaches C.
            LuaStack.PushKindMetatable(S, LuaValueKind.Color);
            // The 5 matches the five pushes. A false result is turned into an exception, so a
            // state does not go on with half-filled metatables.
            if (!fn.PCall(5, e))
                throw new LuaException("the engine maths script failed");
        }
        finally
        {
            fn.EndPCall(e);
        }
    }

    /// <summary>
    /// Vectors are equal when their squared distance is under 1e-10: a gap of 0.000001 gives 1e-12
    /// and passes, 0.0001 gives 1e-8 and fails. The normalized field returns a new vector, (3, 4)
    /// giving (0.6, 0.8), while Normalize changes its own; both give zeros at length 1e-5 or less.
    /// Euler angles fall in 0 up to but not including 360, so -30 reads 330. The quaternion (0,
    /// 0.7071, 0, 0.7071) has m02 = 1 and m22 = 0, hence (0, 90, 0). When cosx is at most 1e-6, y
    /// and z cannot be separated, so z becomes 0 and y takes the whole turn.
    /// </summary>
    private const string Script = """
return function(V2, V3, V4, Q, C)
  local setmetatable, getmetatable, sqrt, format, atan, pi, fmod =
        setmetatable, getmetatable, math.sqrt, string.format, math.atan, math.pi, math.fmod
  local function num(v) return format("%.7g", v) end

  -- Vectors of n components: component-wise sums, scaling by a number, approximate equality, length.
  local function vector(mt, n)
    local m, g = mt.methods, mt.getters
    local function new(t) return setmetatable(t, mt) end
    local function map2(a, b, f)
      local r = {}
      for i = 1, n do r[i] = f(a[i], b[i]) end
      return new(r)
    end
    local function scaled(a, d)
      local r = {}
      for i = 1, n do r[i] = a[i] * d end
      return new(r)
    end
    local function sqr(a) local s = 0 for i = 1, n do s = s + a[i] * a[i] end return s end
    mt.__add = function(a, b) return map2(a, b, function(x, y) return x + y end) end
    mt.__sub = function(a, b) return map2(a, b, function(x, y) return x - y end) end
    mt.__unm = function(a) return scaled(a, -1) end
    mt.__mul = function(a, b)
      if type(a) == "number" then return scaled(b, a) end
      if type(b) == "number" then return scaled(a, b) end
      if n == 2 then return map2(a, b, function(x, y) return x * y end) end
      error("a vector multiplies with a number", 2)
    end
    mt.__div = function(a, b)
      if type(b) == "number" then return scaled(a, 1 / b) end
      if n == 2 then return map2(a, b, function(x, y) return x / y end) end
      error("a vector divides by a number", 2)
    end
    mt.__eq = function(a, b)
      local s = 0
      for i = 1, n do local d = a[i] - b[i] s = s + d * d end
      return s < 1e-10
    end
    mt.__tostring = function(a)
      local parts = {}
      for i = 1, n do parts[i] = num(a[i]) end
      return "(" .. table.concat(parts, ", ") .. ")"
    end
    g.sqrMagnitude = sqr
    g.magnitude = function(a) return sqrt(sqr(a)) end
    g.normalized = function(a)
      local len = sqrt(sqr(a))
      if len > 1e-5 then return scaled(a, 1 / len) end
      return scaled(a, 0)
    end
    m.Normalize = function(a)
      local len = sqrt(sqr(a))
      local k = len > 1e-5 and 1 / len or 0
      for i = 1, n do a[i] = a[i] * k end
    end
    m.Set = function(a, ...)
      local v = { ... }
      for i = 1, n do a[i] = v[i] end
    end
    m.Scale = function(a, b) for i = 1, n do a[i] = a[i] * b[i] end end
    m.Clone = function(a) return map2(a, a, function(x) return x end) end
    m.ToString = mt.__tostring
  end
  vector(V2, 2)
  vector(V3, 3)
  vector(V4, 4)

  -- Rotations: the product of two, a rotated vector, equality by their dot product, Euler angles in degrees.
  local function quat(x, y, z, w) return setmetatable({ x, y, z, w }, Q) end
  Q.__mul = function(l, r)
    if getmetatable(r) == V3.__metatable then
      local x2, y2, z2 = l[1] * 2, l[2] * 2, l[3] * 2
      local xx, yy, zz = l[1] * x2, l[2] * y2, l[3] * z2
      local xy, xz, yz = l[1] * y2, l[1] * z2, l[2] * z2
      local wx, wy, wz = l[4] * x2, l[4] * y2, l[4] * z2
      local px, py, pz = r[1], r[2], r[3]
      return setmetatable({
        (1 - (yy + zz)) * px + (xy - wz) * py + (xz + wy) * pz,
        (xy + wz) * px + (1 - (xx + zz)) * py + (yz - wx) * pz,
        (xz - wy) * px + (yz + wx) * py + (1 - (xx + yy)) * pz }, V3)
    end
    return quat(
      l[4] * r[1] + l[1] * r[4] + l[2] * r[3] - l[3] * r[2],
      l[4] * r[2] + l[2] * r[4] + l[3] * r[1] - l[1] * r[3],
      l[4] * r[3] + l[3] * r[4] + l[1] * r[2] - l[2] * r[1],
      l[4] * r[4] - l[1] * r[1] - l[2] * r[2] - l[3] * r[3])
  end
  Q.__eq = function(a, b) return a[1] * b[1] + a[2] * b[2] + a[3] * b[3] + a[4] * b[4] > 1 - 1e-6 end
  Q.__tostring = function(a) return "(" .. num(a[1]) .. ", " .. num(a[2]) .. ", " .. num(a[3]) .. ", " .. num(a[4]) .. ")" end
  local function wrapdeg(r)
    local d = fmod(r * (180 / pi), 360)
    if d < 0 then d = d + 360 end
    if d >= 360 then d = 0 end
    return d
  end
  Q.getters.eulerAngles = function(q)
    local x, y, z, w = q[1], q[2], q[3], q[4]
    local n = x * x + y * y + z * z + w * w
    if n < 1e-20 then return setmetatable({ 0, 0, 0 }, V3) end
    local s = 2 / n
    local m02, m12, m22 = s * (x * z + w * y), s * (y * z - w * x), 1 - s * (x * x + y * y)
    local m10, m11, m00, m20 = s * (x * y + w * z), 1 - s * (x * x + z * z), 1 - s * (y * y + z * z), s * (x * z - w * y)
    local cosx = sqrt(m02 * m02 + m22 * m22)
    local ex, ey, ez = atan(-m12, cosx)
    if cosx > 1e-6 then ey, ez = atan(m02, m22), atan(m10, m11) else ey, ez = atan(-m20, m00), 0 end
    return setmetatable({ wrapdeg(ex), wrapdeg(ey), wrapdeg(ez) }, V3)
  end
  Q.getters.normalized = function(q)
    local len = sqrt(q[1] * q[1] + q[2] * q[2] + q[3] * q[3] + q[4] * q[4])
    if len < 1e-45 then return quat(0, 0, 0, 1) end
    return quat(q[1] / len, q[2] / len, q[3] / len, q[4] / len)
  end
  Q.methods.Set = function(q, x, y, z, w) q[1], q[2], q[3], q[4] = x, y, z, w end
  Q.methods.ToString = Q.__tostring

  -- Colours: component-wise sums and products, scaling by a number, equality as 4-vectors.
  local function color(r, g, b, a) return setmetatable({ r, g, b, a }, C) end
  C.__add = function(a, b) return color(a[1] + b[1], a[2] + b[2], a[3] + b[3], a[4] + b[4]) end
  C.__sub = function(a, b) return color(a[1] - b[1], a[2] - b[2], a[3] - b[3], a[4] - b[4]) end
  C.__mul = function(a, b)
    if type(a) == "number" then a, b = b, a end
    if type(b) == "number" then return color(a[1] * b, a[2] * b, a[3] * b, a[4] * b) end
    return color(a[1] * b[1], a[2] * b[2], a[3] * b[3], a[4] * b[4])
  end
  C.__div = function(a, d) return color(a[1] / d, a[2] / d, a[3] / d, a[4] / d) end
  C.__eq = V4.__eq
  C.__tostring = function(a) return "RGBA(" .. num(a[1]) .. ", " .. num(a[2]) .. ", " .. num(a[3]) .. ", " .. num(a[4]) .. ")" end
  C.getters.grayscale = function(c) return 0.299 * c[1] + 0.587 * c[2] + 0.114 * c[3] end
  C.getters.maxColorComponent = function(c) return math.max(c[1], c[2], c[3]) end
  C.methods.ToString = C.__tostring
end
""";
}
