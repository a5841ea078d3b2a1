using Table;
namespace Property;

/// <summary>Base of the runtime records built from table rows: create empty, then <see cref="init"/> with a row id.</summary>
public abstract class PropertyBase
{
    public virtual void init(uint id)
    {
    }
}

public interface ICharacter
{
    float CurHP { get; set; }

    float MaxHP { get; set; }
}

/// <summary>Base of the enemy, hit-object and mechanism records.</summary>
public class NpcProperty : PropertyBase, ICharacter
{
    public virtual float CurHP { get; set; }

    public virtual float MaxHP { get; set; }

    public float MaxArmor { get; set; }

    public float CurArmor { get; set; }

    public float DamageValue { get; set; }
}

/// <summary>Helpers on table rows used by the records.</summary>
public static class PropertysExtents
{
    /// <summary>A new buff row with every field copied; list fields are shared with the source.</summary>
    public static TableBuff Clone(this TableBuff target) => TableRowCopy.Copy(target);
}

/// <summary>
/// The records' draws (uniform values in [0, 1), integers from a minimum up to but excluding a
/// maximum), taken from the current world's gameplay stream, so one seed replays a battle.
/// </summary>
public static class RecordRandom
{
    private static IRandom Source => GameRandom.Source;

    /// <summary>Reseeds the world's random streams.</summary>
    public static void Seed(int seed) => GameRandom.InitState(seed);

    /// <summary>A uniform integer in [min, max); min when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Range(min, max);

    public static float Value() => Source.Value01Exclusive;

    /// <summary>A uniform value in [0, 1], both ends included.</summary>
    public static float ValueInclusive() => Source.Value;

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);
}

/// <summary>Asset key prefixes shared with the template cache.</summary>
public static class TemplatePaths
{
    /// <summary>The template cache's catalogue prefix: terrain keys must be keys the cache can load.</summary>
    public const string RootPath = Velzo.Scenes.TemplateFactory.rootPath;

    /// <summary>Campaign terrain templates, under the templates folder.</summary>
    public const string LevelsFolder = "Levels/";
}
