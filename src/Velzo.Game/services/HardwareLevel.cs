using System.Diagnostics;
using Velzo.Engine.Assets;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;
using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>Device tier; the number is also the engine's quality level index.</summary>
public enum QualityLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}

/// <summary>Facts about a device, or the least a tier asks for.</summary>
public sealed class HardwareInfo
{
    public string Platform = "Android";

    /// <summary>Benchmark score: mesh draws per millisecond.</summary>
    public float RenderScore;

    /// <summary>Processor frequency in MHz.</summary>
    public int CPUFrequency;

    /// <summary>System memory in MB.</summary>
    public int SysMemory;

    /// <summary>This device's processor frequency and memory; the score is measured later.</summary>
    public static HardwareInfo GetCurInfo() => new()
    {
        CPUFrequency = Device.ProcessorFrequencyMHz,
        SysMemory = Device.SystemMemoryMB,
        RenderScore = 0f,
    };
}

/// <summary>One tier of the standards table: the least hardware for it and its frame rate.</summary>
public sealed class HardwareLevelSetting
{
    public QualityLevel level;
    public int SettingFPS = 30;
    public HardwareInfo Stardard = new();
}

/// <summary>The tier standards, tested in order.</summary>
public sealed class HardwareLevelSettings
{
    public HardwareLevelSetting[] Settings = [];
}

/// <summary>Describes the benchmark's test mesh: one of the engine's primitive shapes.</summary>
public sealed class HardwareTestMesh
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
}

/// <summary>
/// Holds the device facts, the tier standards and the frame rate per tier; its <see cref="HardwareRender"/>
/// measures how fast the device draws, and <see cref="CalcFinish"/> receives the chosen tier.
/// </summary>
public sealed class HardwareLevel : ComponentSingleton<HardwareLevel>
{
    public string SettingsPathName = "HardwareSettings/HardwareLevelSettings";
    public string MeshPathName = "HardwareSettings/TestFile/testMesh";
    public string MatPathName = "HardwareSettings/TestFile/testMat";

    public HardwareRender? CurRenderInfo;
    public HardwareInfo CurInfo = new();
    public HardwareInfo? StandardInfo;
    public HardwareLevelSettings? settings;
    public Action<QualityLevel>? CalcFinish;
    public readonly Dictionary<int, int> dicFPS = new();

    /// <summary>Picks the tier from the standards: the last setting the device meets wins; an all-zero one resets to Low.</summary>
    public static QualityLevel ChooseTier(HardwareLevelSettings? standards, HardwareInfo device)
    {
        var tier = QualityLevel.Low;
        if (standards?.Settings == null)
        {
            return tier;
        }

        foreach (var s in standards.Settings)
        {
            if (s == null)
            {
                continue;
            }

            var std = s.Stardard ?? new HardwareInfo();
            if (std.RenderScore == 0f && std.CPUFrequency == 0 && std.SysMemory == 0)
            {
                tier = QualityLevel.Low;
            }
            else if (device.RenderScore >= std.RenderScore && device.CPUFrequency >= std.CPUFrequency && device.SysMemory >= std.SysMemory)
            {
                tier = s.level;
            }
        }

        return tier;
    }

    /// <summary>Starts the draw benchmark; it finishes over the next camera renderings.</summary>
    public void TestStart() => CurRenderInfo?.StartTest();

    /// <summary>Settles the tier from the measured score and hands it to <see cref="CalcFinish"/>.</summary>
    public void CalcHardwareLevel()
    {
        CurInfo.RenderScore = CurRenderInfo?.TestScore ?? 0f;
        var tier = ChooseTier(settings, CurInfo);
        BLog.Log("Device tier {0}: score {1:F1} draws/ms, CPU {2} MHz, memory {3} MB", tier, CurInfo.RenderScore, CurInfo.CPUFrequency, CurInfo.SysMemory);
        CalcFinish?.Invoke(tier);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (GameObject.IsDestroyed)
        {
            return;
        }

        CurRenderInfo = GameObject.AddComponent<HardwareRender>();
        var meshInfo = Resources.Load<HardwareTestMesh>(MeshPathName);
        CurRenderInfo.mesh = meshInfo == null ? null : Primitives.Get(meshInfo.Shape);
        CurRenderInfo.mat = Resources.Load<Material>(MatPathName);
        CurRenderInfo.CalcFinish = CalcHardwareLevel;
        CurInfo = HardwareInfo.GetCurInfo();
        settings = Resources.Load<HardwareLevelSettings>(SettingsPathName);
        if (settings?.Settings != null)
        {
            foreach (var s in settings.Settings)
            {
                if (s != null)
                {
                    dicFPS[(int)s.level] = s.SettingFPS;
                }
            }
        }
    }
}

/// <summary>
/// The draw benchmark: after each camera rendering it draws the test mesh in batches of 100 far
/// behind the camera and keeps the running score; eleven measuring steps make a test.
/// </summary>
public sealed class HardwareRender : Component
{
    public const int MeasureFrames = 11;
    private const int BatchSize = 100;
    private const int MaxBatches = 1000;
    private const long StepBudgetMs = 16;

    private static readonly Matrix4x4 FarAway = Matrix4x4.CreateTranslation(0f, 0f, -10000f);

    public Mesh? mesh;
    public Material? mat;
    public float TestScore;
    public int _TotalDrawTimes;
    public long _TotalDrawMilliseconds;
    public int _State = -1;
    public int _FrameCount;
    public Action? CalcFinish;

    private RenderWorld? _subscribed;

    /// <summary>Milliseconds for timing the draw batches; null reads the stopwatch (tests inject a clock).</summary>
    public Func<long>? DrawClock;

    private static readonly Func<long> s_stopwatchClock = StopwatchMilliseconds;

    /// <summary>State 0 (start), or 3 when there is nothing to draw; a new test starts from empty totals.</summary>
    public void StartTest()
    {
        _TotalDrawTimes = 0;
        _TotalDrawMilliseconds = 0;
        _FrameCount = 0;
        TestScore = 0f;
        _State = mesh == null || mat == null ? 3 : 0;
    }

    /// <summary>One end-of-camera notification.</summary>
    public void OnEndCameraRendering(Camera camera)
    {
        _ = camera;
        switch (_State)
        {
            case 2:
            case 3:
                _State = -1;
                CalcFinish?.Invoke();
                break;
            case 0:
                _State = 1;
                break;
            case 1:
                Measure();
                break;
        }
    }

    protected override void OnEnable()
    {
        _subscribed = RenderWorld.Of(World);
        _subscribed.EndCameraRendering += OnEndCameraRendering;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.EndCameraRendering -= OnEndCameraRendering;
            _subscribed = null;
        }
    }

    private void Measure()
    {
        var rw = RenderWorld.Of(World);
        var clock = DrawClock ?? s_stopwatchClock;
        long sum = 0;
        int batches = 0;
        while (batches < MaxBatches)
        {
            // Each batch is timed alone, so the sum is the time spent drawing.
            long start = clock();
            for (int i = 0; i < BatchSize; i++)
            {
                rw.DrawMeshNow(mesh!, FarAway, mat);
            }

            sum += clock() - start;
            batches++;
            if (sum > StepBudgetMs)
            {
                break;
            }
        }

        _TotalDrawTimes += BatchSize * batches;
        _TotalDrawMilliseconds += sum;
        // Under a millisecond counts as one, so a fast device scores high rather than dividing by zero.
        TestScore = (float)_TotalDrawTimes / Math.Max(1L, _TotalDrawMilliseconds);
        _FrameCount++;
        if (_FrameCount >= MeasureFrames)
        {
            _State = 2;
        }
    }

    private static long StopwatchMilliseconds() => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;
}
