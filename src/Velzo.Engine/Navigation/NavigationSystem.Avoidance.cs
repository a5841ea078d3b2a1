using System.Runtime.CompilerServices;

namespace Velzo.Engine.Navigation;

/// <summary>
/// Local avoidance: after the agents move, those with <see cref="NavMeshAgent.ObstacleAvoidance"/> on are
/// pushed apart by their radii, on the ground plane, within each navigation data. Pairs come from a spatial
/// hash rebuilt every step (cell = the largest diameter, so any overlapping pair sits in neighbouring cells);
/// each pair's overlap is shared, or taken wholly by the agent of lower priority. A push never leaves the
/// walkable cells. Arrays only grow, so a steady crowd allocates nothing.
/// </summary>
public sealed partial class NavigationSystem
{
    private Avoider[] _avoiders = new Avoider[64];
    private int[] _bucketStart = new int[129];
    private int[] _bucketItems = new int[64];

    /// <summary>Relaxation passes per step; more passes leave less overlap in a dense crowd.</summary>
    public int AvoidanceIterations { get; set; } = 16;

    /// <summary>Agents of avoidance taking part in the last step.</summary>
    public int AvoidingAgents { get; private set; }

    // These are optimised from their first call: compiled mid-loop later, they stalled a crowd's frame by ~8 ms.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunAvoidance()
    {
        int n = 0;
        float maxRadius = 0f;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.ObstacleAvoidance || !a.UpdatePosition || a.AvoidanceData is not { } data || a.Radius <= 0f)
            {
                continue;
            }

            if (n == _avoiders.Length)
            {
                Array.Resize(ref _avoiders, n * 2);
            }

            var p = a.Transform.Position;
            _avoiders[n++] = new Avoider
            {
                Agent = a,
                Data = data,
                X = p.X,
                Z = p.Z,
                StartX = p.X,
                StartZ = p.Z,
                ValidX = p.X,
                ValidZ = p.Z,
                Radius = a.Radius,
                Vx = a.Velocity.X,
                Vz = a.Velocity.Z,
                Priority = a.AvoidancePriority,
                OnWalkable = data.TryGetHeight(p, a.AreaMask, out _),
            };
            maxRadius = MathF.Max(maxRadius, a.Radius);
        }

        AvoidingAgents = n;
        if (n < 2)
        {
            ClearAvoiders(n);
            return;
        }

        float cell = 2f * maxRadius;
        float inv = 1f / cell;
        int mask = BuildBuckets(n, inv);
        int passes = Math.Max(1, AvoidanceIterations);
        for (int pass = 0; pass < passes; pass++)
        {
            float worst = 0f;
            for (int i = 0; i < n; i++)
            {
                ref var a = ref _avoiders[i];
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int cx = a.CellX + dx;
                        int cz = a.CellZ + dz;
                        int b = Bucket(cx, cz, mask);
                        for (int k = _bucketStart[b], end = _bucketStart[b + 1]; k < end; k++)
                        {
                            int j = _bucketItems[k];
                            if (j <= i)
                            {
                                continue;
                            }

                            ref var o = ref _avoiders[j];
                            if (o.CellX != cx || o.CellZ != cz || o.Data != a.Data)
                            {
                                continue;
                            }

                            worst = MathF.Max(worst, Separate(ref a, ref o, i, j));
                        }
                    }
                }
            }

            KeepOnWalkable(n);
            if (worst <= SettledOverlap)
            {
                break;
            }
        }

        for (int i = 0; i < n; i++)
        {
            ref var a = ref _avoiders[i];
            if (a.X != a.StartX || a.Z != a.StartZ)
            {
                a.Agent.ApplyAvoidance(a.X, a.Z);
            }
        }

        ClearAvoiders(n);
    }

    private const float SideStep = 0.5f;

    /// <summary>A pass that found no pair overlapping by more than this ends the relaxation.</summary>
    private const float SettledOverlap = 0.005f;

    /// <summary>Pushes an overlapping pair apart; returns the overlap it found.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Separate(ref Avoider a, ref Avoider b, int i, int j)
    {
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        float min = a.Radius + b.Radius;
        float d2 = (dx * dx) + (dz * dz);
        if (d2 >= min * min)
        {
            return 0f;
        }

        float d = MathF.Sqrt(d2);
        if (d < 1e-5f)
        {
            // Same spot: a fixed direction per pair, so the result does not depend on the machine.
            float angle = ((i * 31) + j) * 2.3999632f;
            dx = MathF.Cos(angle);
            dz = MathF.Sin(angle);
            d = 1f;
            d2 = 0f;
        }

        float overlap = min - MathF.Sqrt(d2);
        float wa = a.Priority == b.Priority ? 0.5f : a.Priority > b.Priority ? 1f : 0f;
        float nx = dx / d;
        float nz = dz / d;

        // Closing in on each other: both also step to the same hand, so a head-on pair passes instead of stalling.
        float side = 0f;
        if (((b.Vx - a.Vx) * nx) + ((b.Vz - a.Vz) * nz) < 0f)
        {
            side = overlap * SideStep;
        }

        a.X -= ((nx * overlap) + (nz * side)) * wa;
        a.Z -= ((nz * overlap) - (nx * side)) * wa;
        b.X += ((nx * overlap) + (nz * side)) * (1f - wa);
        b.Z += ((nz * overlap) - (nx * side)) * (1f - wa);
        return overlap;
    }

    /// <summary>A push onto an unwalkable cell slides along one axis or is undone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void KeepOnWalkable(int n)
    {
        for (int i = 0; i < n; i++)
        {
            ref var a = ref _avoiders[i];
            if (!a.OnWalkable || (a.X == a.ValidX && a.Z == a.ValidZ))
            {
                continue;
            }

            var agent = a.Agent;
            float y = agent.Transform.Position.Y;
            int areas = agent.AreaMask;
            if (!a.Data.TryGetHeight(new Vector3(a.X, y, a.Z), areas, out _))
            {
                if (a.Data.TryGetHeight(new Vector3(a.X, y, a.ValidZ), areas, out _))
                {
                    a.Z = a.ValidZ;
                }
                else if (a.Data.TryGetHeight(new Vector3(a.ValidX, y, a.Z), areas, out _))
                {
                    a.X = a.ValidX;
                }
                else
                {
                    a.X = a.ValidX;
                    a.Z = a.ValidZ;
                }
            }

            a.ValidX = a.X;
            a.ValidZ = a.Z;
        }
    }

    /// <summary>Counting sort of the agents into hash buckets of their cells; returns the bucket mask.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BuildBuckets(int n, float inv)
    {
        int size = 16;
        while (size < n * 2)
        {
            size <<= 1;
        }

        if (_bucketStart.Length < size + 1)
        {
            _bucketStart = new int[size + 1];
        }

        if (_bucketItems.Length < n)
        {
            _bucketItems = new int[Math.Max(n, _bucketItems.Length * 2)];
        }

        int mask = size - 1;
        Array.Clear(_bucketStart, 0, size + 1);
        for (int i = 0; i < n; i++)
        {
            ref var a = ref _avoiders[i];
            a.CellX = (int)MathF.Floor(a.X * inv);
            a.CellZ = (int)MathF.Floor(a.Z * inv);
            a.Bucket = Bucket(a.CellX, a.CellZ, mask);
            _bucketStart[a.Bucket]++;
        }

        for (int b = 1; b < size; b++)
        {
            _bucketStart[b] += _bucketStart[b - 1];
        }

        _bucketStart[size] = n;

        // From the back, so each bucket keeps agent order and its start ends where it begins.
        for (int i = n - 1; i >= 0; i--)
        {
            _bucketItems[--_bucketStart[_avoiders[i].Bucket]] = i;
        }

        return mask;
    }

    private static int Bucket(int cx, int cz, int mask) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & mask;

    private void ClearAvoiders(int n)
    {
        // Drop the references so removed agents are not kept alive.
        Array.Clear(_avoiders, 0, n);
    }

    private struct Avoider
    {
        public NavMeshAgent Agent;
        public NavMeshData Data;
        public float X;
        public float Z;
        public float StartX;
        public float StartZ;
        public float ValidX;
        public float ValidZ;
        public float Radius;
        public float Vx;
        public float Vz;
        public int Priority;
        public int CellX;
        public int CellZ;
        public int Bucket;
        public bool OnWalkable;
    }
}
