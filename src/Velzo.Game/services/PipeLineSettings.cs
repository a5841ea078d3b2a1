/*
 * Draws the device facts and the stored tier as four text rows on each update while ShowSettingGUI
 * is on. The figures come from HardwareLevel's CurInfo and from StoredSettings. They are compared
 * with the copies kept from the last formatting, so the strings are rebuilt only after a change,
 * while the labels are submitted on every shown update.
 */
using System.Text;
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>Diagnostic overlay of the device tier: GPU score, CPU frequency, memory and the stored tier.</summary>
public sealed class PipeLineSettings : Component
{
    public const string GpuFormat = "<color=#ffffff><b><size=50>GPU :{0}</size></b></color>";
    public const string CpuFormat = "<color=#ffffff><b><size=50>CPU :{0}</size></b></color>";
    public const string MemFormat = "<color=#ffffff><b><size=50>Mem :{0}</size></b></color>";
    public const string TierFormat = "<color=#ffffff><b><size=50>Q :{0}</size></b></color>";

    /// <summary>
    /// Parsed once per process, so formatting a row does not parse its pattern again.
    /// </summary>
    private static readonly CompositeFormat Gpu = CompositeFormat.Parse(GpuFormat);
    private static readonly CompositeFormat Cpu = CompositeFormat.Parse(CpuFormat);
    private static readonly CompositeFormat Mem = CompositeFormat.Parse(MemFormat);
    private static readonly CompositeFormat Tier = CompositeFormat.Parse(TierFormat);

    private const float Left = 400f;
    private const float Top = RenderWorld.DesignHeight - 100f;
    private const float Row = 60f;
    private const float FontSize = 40f;

    private readonly string[] _lines = new string[4];
    /// <summary>
    /// NaN equals nothing, so the first shown update always formats all four rows; until then the
    /// entries of _lines are null.
    /// </summary>
    private float _score = float.NaN;
    private int _cpu = int.MinValue;
    private int _mem = int.MinValue;
    private int _tier = int.MinValue;

    public bool ShowSettingGUI;

    /// <summary>The four lines drawn this frame.</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected override void OnUpdate()
    {
        if (!ShowSettingGUI)
        {
            return;
        }

        var info = HardwareLevel.I.CurInfo;
        // Read from the saved settings, not from the benchmark's result; 0, the Low tier, when
        // nothing is stored.
        int tier = StoredSettings.GetInt(SettingKeys.QualtyLevel, 0);
        // The texts are made again only when a value changes.
        if (info.RenderScore != _score || info.CPUFrequency != _cpu || info.SysMemory != _mem || tier != _tier)
        {
            _score = info.RenderScore;
            _cpu = info.CPUFrequency;
            _mem = info.SysMemory;
            _tier = tier;
            _lines[0] = string.Format(CultureInfo.InvariantCulture, Gpu, _score);
            _lines[1] = string.Format(CultureInfo.InvariantCulture, Cpu, _cpu);
            _lines[2] = string.Format(CultureInfo.InvariantCulture, Mem, _mem);
            _lines[3] = string.Format(CultureInfo.InvariantCulture, Tier, _tier);
        }

        var labels = RenderWorld.Of(World).Labels;
        for (int i = 0; i < _lines.Length; i++)
        {
            // Rows step by 60 from Top, so the fourth sits at Top - 180.
            labels.Draw(_lines[i], new Vector2(Left, Top - (i * Row)), FontSize, Color.White);
        }
    }
}
