using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Property;
using Table;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Skills;

namespace Common;

/// <summary>A near and a far distance, with the damping of the band between them.</summary>
public struct RangeValue
{
    public float MinValue;
    public float MaxValue;
    public float DampValue;

    public RangeValue(float min, float max, float damp = 0f)
    {
        MinValue = min;
        MaxValue = max;
        DampValue = damp;
    }
}

/// <summary>Utilities shared by combat, skills, windows and records.</summary>
public static partial class CommonFunction
{
    public const int MAX_COLLISION_COUNT = 200;

    [ThreadStatic]
    private static Collider[]? t_colliders;

    [ThreadStatic]
    private static StringBuilder? t_hitNumBuffer;

    /// <summary>Results of the last overlap query on this thread; each query overwrites them.</summary>
    public static Collider[] colliders => t_colliders ??= new Collider[MAX_COLLISION_COUNT];

    /// <summary>Where hidden scene objects are parked.</summary>
    public static readonly Vector3 RemovePos = Velzo.Scenes.GamePool.RemovePos;

    /// <summary>This thread's buffer for hit numbers.</summary>
    public static StringBuilder HitNumBuffer => t_hitNumBuffer ??= new(24);

    private static HashSet<string> s_reportedTemplates => PerWorld<ReportedTemplates>.Current.Names;

    // ---------------------------------------------------------------- physics

    public static int OverlapSphere(Vector3 center, float radius, int layerMask) =>
        World.HasCurrent ? PhysicsWorld.Of(World.Current).OverlapSphere(center, radius, layerMask, colliders) : 0;

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask) =>
        World.HasCurrent ? PhysicsWorld.Of(World.Current).OverlapBox(center, halfExtents, orientation, layerMask, colliders) : 0;

    /// <summary>How near the end of a line a surface may lie and still not stand between its two ends.</summary>
    public const float ObstacleEndTolerance = 0.05f;

    /// <summary>
    /// True when something on <paramref name="layerMask"/> lies between the two points. A surface the end
    /// point merely touches (the floor under an actor's feet) does not count.
    /// </summary>
    public static bool CheckBetweenObstacle(Vector3 start, Vector3 end, int layerMask)
    {
        if (!World.HasCurrent || !PhysicsWorld.Of(World.Current).Linecast(start, end, out var hit, layerMask))
        {
            return false;
        }

        return hit.Distance < Vector3.Distance(start, end) - ObstacleEndTolerance;
    }

    public static bool CheckBetweenObstacle(GameObject? a, GameObject? b, int layerMask)
    {
        if (a == null || b == null || a.IsDestroyed || b.IsDestroyed)
        {
            return false;
        }

        return CheckBetweenObstacle(a.Transform.Position, b.Transform.Position, layerMask);
    }

    /// <summary>The direction reflected off the first surface along it, cast from well behind the origin.</summary>
    public static Vector3 GetReflect(Vector3 origin, Vector3 direction, int layerMask, out Vector3 hitNormal)
    {
        hitNormal = Vector3.Zero;
        if (!World.HasCurrent || !PhysicsWorld.Of(World.Current).Raycast(origin - (10f * direction), direction, out var hit, float.PositiveInfinity, layerMask))
        {
            return Vector3.Zero;
        }

        hitNormal = hit.Normal;
        return Vector3.Reflect(direction, hit.Normal);
    }

    /// <summary>The actor behind a hit object, by its physics layer.</summary>
    public static BaseController? GetTriggerController(GameObject? obj)
    {
        if (obj == null)
        {
            return null;
        }

        switch (Layers.LayerToName(obj.Layer))
        {
            case "Enemy":
                return obj.GetComponent<IEnemyController>();
            case "InteractiveObject":
            case "CanAimed":
            case "Bulletproof":
                return obj.GetComponentInParent<HitObjectController>();
            case "GetHit":
                var box = obj.GetComponent<GetHitBox>();
                if (box is not { IsPlayer: true })
                {
                    return null;
                }

                // The player's hit box stands for the vehicle actor.
                return box.baseController ?? obj.GetComponentInParent<Velzo.Player.NewCarController>() ?? Velzo.Player.MainPlayerLogic.Current?.CarController;
            default:
                return null;
        }
    }

    // ---------------------------------------------------------------- geometry

    /// <summary>A point beyond start, away from end, at scale times their distance.</summary>
    public static Vector3 GetScalePosition(Vector3 start, Vector3 end, float scale)
    {
        var away = start - end;
        var length = away.Length();
        return length > 0f ? start + (away / length * (length * scale)) : start;
    }

    public static float GetPointDistance(Vector3 start, Vector3 end) =>
        Vector3.Distance(start with { Y = 0f }, end with { Y = 0f });

    public static float AngleSigned(Vector3 a, Vector3 b, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(a, b)), Vector3.Dot(a, b)) * 57.29578f;

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, float t) => ((1f - t) * p0) + (t * p1);

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t) => Bezier(Bezier(p0, p1, t), Bezier(p1, p2, t), t);

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        Bezier(Bezier(p0, p1, t), Bezier(p1, p2, t), Bezier(p2, p3, t), t);

    /// <summary>n points of the quadratic curve at i / n for i = 1 … n: without the start, ending on end.</summary>
    public static List<Vector3> GetBeizerPointList(Vector3 start, Vector3 control, Vector3 end, int n)
    {
        var points = new List<Vector3>(Math.Max(0, n));
        AddBeizerPoints(start, control, end, n, points);
        return points;
    }

    /// <summary>The points of <see cref="GetBeizerPointList"/>, added to a list the caller keeps.</summary>
    public static void AddBeizerPoints(Vector3 start, Vector3 control, Vector3 end, int n, List<Vector3> points)
    {
        for (int i = 1; i <= n; i++)
        {
            points.Add(i == n ? end : Bezier(start, control, end, i / (float)n));
        }
    }

    /// <summary>A random point around the transform: an angle off its forward and a distance, in its local space.</summary>
    public static Vector3 GetRandomPoint(int minAngle, int maxAngle, float minDistance, float maxDistance, Transform origin)
    {
        int a = RecordRandom.Range(minAngle, maxAngle);
        float d = RecordRandom.Range(minDistance, maxDistance);
        var local = Vector3.Transform(Vector3.UnitZ, AxisAngle(Vector3.UnitY, a)) * d;
        return origin.TransformPoint(local);
    }

    /// <summary>A random point around the world origin: an angle off the world forward and a whole distance.</summary>
    public static Vector3 GetRandomPoint(int minAngle, int maxAngle, int minDistance, int maxDistance)
    {
        int a = RecordRandom.Range(minAngle, maxAngle);
        int d = RecordRandom.Range(minDistance, maxDistance);
        return Vector3.Transform(Vector3.UnitZ, AxisAngle(Vector3.UnitY, a)) * d;
    }

    /// <summary>A cone cut between two distances, opening along forward.</summary>
    public static Mesh BuildConeMesh(float verticalAngle, int segments, RangeValue range, Vector3 offset)
    {
        int s = segments <= 0 ? 10 : segments;
        float h = verticalAngle * 0.5f;
        var forward = Vector3.UnitZ;
        var d0 = Vector3.Transform(forward, AxisAngle(Vector3.UnitX, h));
        float k = 1f / MathF.Cos(h * 0.017453292f);

        var vertices = new Vector3[(2 * s) + 2];
        for (int i = 0; i < s; i++)
        {
            var di = i == 0 ? d0 : Vector3.Transform(d0, AxisAngle(forward, 360f / s * i));
            vertices[i] = offset + (k * range.MinValue * di);
            vertices[s + i] = offset + (k * range.MaxValue * di);
        }

        vertices[2 * s] = offset + (range.MinValue * forward);
        vertices[(2 * s) + 1] = offset + (range.MaxValue * forward);

        var triangles = new int[s * 12];
        int t = 0;
        for (int i = 0; i < s; i++)
        {
            int n = (i + 1) % s;
            Put(triangles, ref t, 2 * s, n, i);
            Put(triangles, ref t, i, s + n, s + i);
            Put(triangles, ref t, i, n, s + n);
            Put(triangles, ref t, s + i, s + n, (2 * s) + 1);
        }

        var mesh = new Mesh("ConeMesh");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;

        static void Put(int[] list, ref int at, int a, int b, int c)
        {
            list[at++] = a;
            list[at++] = b;
            list[at++] = c;
        }
    }

    // ---------------------------------------------------------------- objects

    public static string GetTemplateObjectName(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return string.Empty;
        }

        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    public static void HideSceneObject(GameObject? obj)
    {
        if (obj != null && !obj.IsDestroyed)
        {
            obj.Transform.Position = RemovePos;
        }
    }

    public static void SetObjectCamp(GameObject? obj, Camp camp)
    {
        switch (camp)
        {
            case Camp.Player:
                SetObjectTag(obj, "Player");
                break;
            case Camp.Enemy:
                SetObjectTag(obj, "Enemy");
                break;
        }
    }

    /// <summary>Tags the object and its direct children.</summary>
    public static void SetObjectTag(GameObject? obj, string tag)
    {
        if (obj == null)
        {
            return;
        }

        obj.Tag = tag;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            obj.Transform.GetChild(i).GameObject.Tag = tag;
        }
    }

    /// <summary>The T on the object, else on its nearest ancestor, else on its first active descendant.</summary>
    public static bool HasComponentInParentOrChild<T>(GameObject? obj, out T? component)
        where T : class
    {
        component = obj?.GetComponent<T>() ?? obj?.GetComponentInParent<T>() ?? obj?.GetComponentInChildren<T>();
        return component != null;
    }

    public static bool HasComponentsInChild<T>(GameObject? obj, out List<T> list)
        where T : class
    {
        list = [];
        obj?.GetComponentsInChildren(list);
        return list.Count > 0;
    }

    // ---------------------------------------------------------------- data

    public static TableBuff CopyBuff(TableBuff row) => TableRowCopy.Copy(row);

    /// <summary>A deep copy through serialisation; a failure is logged and raised.</summary>
    public static T DepthClone<T>(T obj)
    {
        try
        {
            var text = JsonConvert.SerializeObject(obj);
            return JsonConvert.DeserializeObject<T>(text)!;
        }
        catch (JsonException e)
        {
            BLog.LogError("Failed to serialize. Reason: " + e.Message);
            throw;
        }
    }

    /// <summary>The items in random order, in a new list; the given list is left empty.</summary>
    public static List<T> RandomList<T>(List<T> list)
    {
        var result = new List<T>(list.Count);
        while (list.Count > 0)
        {
            int i = RecordRandom.Range(0, list.Count);
            result.Add(list[i]);
            list.RemoveAt(i);
        }

        return result;
    }

    /// <summary>Distinct integers from [min, max) in the order drawn; never more than the range holds.</summary>
    public static List<int> GetDiscontinuousRandomValue(int count, int min, int max)
    {
        long available = Math.Max(0L, (long)max - min);
        if (count > available)
        {
            BLog.LogError("随机不重复数值数量超过范围 count:" + count.ToString(CultureInfo.InvariantCulture) + " min:" + min.ToString(CultureInfo.InvariantCulture) + " max:" + max.ToString(CultureInfo.InvariantCulture));
            count = (int)available;
        }

        var result = new List<int>(Math.Max(0, count));
        var used = new HashSet<int>();
        while (result.Count < count)
        {
            int v = RecordRandom.Range(min, max);
            if (used.Add(v))
            {
                result.Add(v);
            }
        }

        return result;
    }

    public static string GetGuid() => Guid.NewGuid().ToString("D");

    public static bool IsRangeBuff(BuffType type) =>
        type is BuffType.Repel or BuffType.Gravity or BuffType.Scope or BuffType.HitFly or BuffType.RangeAddOtherBuff;

    /// <summary>The power value of a weapon row at a level, with the current car's attack.</summary>
    public static long GetWeaponCfgDps(TableWeapon? row, int level)
    {
        if (row == null)
        {
            return 0;
        }

        float value = row.WeaponDpsBase + (row.WeaponDpsLevelGrowth * level) + PlayerStateLink.CarAttack;
        return float.IsFinite(value) ? (long)value : 0;
    }

    /// <summary>Evaluates a formula with named values passed to the evaluator as parameters; 0 when it cannot be read.</summary>
    public static float Calculate(string? expression, IEnumerable<KeyValuePair<string, float>>? values)
    {
        if (string.IsNullOrWhiteSpace(expression))
        {
            return 0f;
        }

        // The evaluator parses recursively: a very long or deeply nested text would end the process.
        if (expression.Length > MaxFormulaLength || NestingDepth(expression) > MaxFormulaNesting)
        {
            BLog.LogError("公式过长或嵌套过深，已拒绝 length:" + expression.Length.ToString(CultureInfo.InvariantCulture));
            return 0f;
        }

        try
        {
            var e = new NCalc.Expression(expression, CultureInfo.InvariantCulture);
            if (values != null)
            {
                foreach (var (name, value) in values)
                {
                    e.Parameters[name] = (double)value;
                }
            }

            var result = e.Evaluate();
            var number = result == null ? 0f : Convert.ToSingle(result, CultureInfo.InvariantCulture);
            if (!float.IsFinite(number))
            {
                BLog.LogError("公式结果不是有限数值，按0处理 expression:" + expression + " result:" + number.ToString(CultureInfo.InvariantCulture));
                return 0f;
            }

            return number;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            BLog.LogError("公式计算出错 expression:" + expression + " " + ex.Message);
            return 0f;
        }
    }

    /// <summary>Longest formula text <see cref="Calculate"/> evaluates.</summary>
    public const int MaxFormulaLength = 1000;

    /// <summary>Deepest bracket nesting <see cref="Calculate"/> evaluates.</summary>
    public const int MaxFormulaNesting = 32;

    private static int NestingDepth(string text)
    {
        int depth = 0;
        int max = 0;
        foreach (var c in text)
        {
            if (c is '(' or '[')
            {
                max = Math.Max(max, ++depth);
            }
            else if (c is ')' or ']')
            {
                depth--;
            }
        }

        return max;
    }

    // ---------------------------------------------------------------- text

    /// <summary>
    /// Fills {0}, {1}, … with the parts of the comma-separated parameters; a placeholder without a
    /// part stays as written (logged once per text).
    /// </summary>
    public static string? ReplaceStringByParam(string? text, string? parameters)
    {
        if (string.IsNullOrEmpty(parameters) || string.IsNullOrEmpty(text))
        {
            return text;
        }

        var parts = parameters.Split(',');
        bool missing = false;
        var result = PositionalPlaceholder().Replace(text, m =>
        {
            if (int.TryParse(m.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < parts.Length)
            {
                return parts[i];
            }

            missing = true;
            return m.Value;
        });
        if (missing && s_reportedTemplates.Add(text))
        {
            BLog.LogError("文本参数数量不足 text:" + text + " param:" + parameters);
        }

        return result;
    }

    /// <summary>Fills {name} and {name=default} from the table; "\{" is a literal brace.</summary>
    public static string ReplaceStringByTemplateVars(string? text, IReadOnlyDictionary<string, string>? variables)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(text.Length);
        int p = 0;
        while (p < text.Length)
        {
            int open = text.IndexOf('{', p);
            if (open < 0)
            {
                sb.Append(text, p, text.Length - p);
                break;
            }

            if (open > 0 && text[open - 1] == '\\')
            {
                sb.Append(text, p, open - 1 - p).Append('{');
                p = open + 1;
                continue;
            }

            sb.Append(text, p, open - p);
            int close = text.IndexOf('}', open + 1);
            if (close < 0)
            {
                sb.Append(text, open, text.Length - open);
                break;
            }

            if (close == open + 1)
            {
                sb.Append("{}");
            }
            else
            {
                var inner = text.Substring(open + 1, close - open - 1);
                int eq = inner.IndexOf('=');
                if (eq < 0)
                {
                    sb.Append(variables != null && variables.TryGetValue(inner, out var v) ? v : string.Empty);
                }
                else
                {
                    var name = inner[..eq];
                    sb.Append(variables != null && variables.TryGetValue(name, out var v) ? v : inner[(eq + 1)..]);
                }
            }

            p = close + 1;
        }

        return sb.ToString();
    }

    /// <summary>The compact damage number: plain below a million, then K, M and B, truncated.</summary>
    public static string GetHitNumString(long v)
    {
        HitNumBuffer.Clear();
        if (v < 1_000_000)
        {
            HitNumBuffer.Append(v);
        }
        else if (v < 100_000_000)
        {
            HitNumBuffer.Append(v / 1_000).Append('K');
        }
        else if (v <= 99_999_999_999)
        {
            HitNumBuffer.Append(v / 1_000_000).Append('M');
        }
        else
        {
            HitNumBuffer.Append(v / 1_000_000_000).Append('B');
        }

        return HitNumBuffer.ToString();
    }

    private static Quaternion AxisAngle(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));

    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex PositionalPlaceholder();
}

/// <summary>The template texts one world has already reported as missing a value.</summary>
internal sealed class ReportedTemplates
{
    public HashSet<string> Names { get; } = new(StringComparer.Ordinal);
}
