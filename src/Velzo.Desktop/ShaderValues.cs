/*
 * Every setter packs its value into a Vector4, padded with zeros, and passes it to Send, which
 * decides whether Raylib is called at all. Callers pass either a uniform name, resolved through
 * Location, or a location they already hold, as RenderPassRunner does. The skipping is right only
 * while all writes to a shader's uniforms go through one instance: a value set elsewhere leaves
 * the record stale, and the next equal Set is dropped.
 */
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Velzo.Desktop;

/// <summary>
/// A shader's uniform values as last sent: a value goes to the device (which binds the program) only
/// when it differs from the one the program already holds. Locations are looked up once by name.
/// </summary>
internal sealed class ShaderValues
{
    /// <summary>
    /// Missing names are stored too, as -1, so an absent uniform costs one lookup.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by location alone, without the type, so each location should always be set with the
    /// same kind of value.
    /// </summary>
    private readonly Dictionary<int, Vector4> _sent = new();

    public ShaderValues(Shader shader) => Shader = shader;

    public Shader Shader { get; }

    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            _locations[name] = loc;
        }

        return loc;
    }

    public void Set(string name, float value) => Send(Location(name), new Vector4(value, 0f, 0f, 0f), ShaderUniformDataType.Float);

    public void Set(string name, Vector2 value) => Send(Location(name), new Vector4(value, 0f, 0f), ShaderUniformDataType.Vec2);

    public void Set(string name, Vector3 value) => Send(Location(name), new Vector4(value, 0f), ShaderUniformDataType.Vec3);

    public void Set(string name, Vector4 value) => Send(Location(name), value, ShaderUniformDataType.Vec4);

    /// <summary>A sampler's texture unit.</summary>
    public void SetUnit(string name, int unit) => Send(Location(name), new Vector4(unit, 0f, 0f, 0f), ShaderUniformDataType.Int);

    public void Set(int loc, float value) => Send(loc, new Vector4(value, 0f, 0f, 0f), ShaderUniformDataType.Float);

    public void Set(int loc, Vector4 value) => Send(loc, value, ShaderUniformDataType.Vec4);

    private void Send(int loc, Vector4 value, ShaderUniformDataType type)
    {
        // Raylib reports -1 for a uniform the program lacks, and such a value is dropped silently.
        // A first value is sent even when it is zero, because nothing is held for that location
        // yet.
        if (loc < 0 || (_sent.TryGetValue(loc, out var held) && held == value))
        {
            return;
        }

        _sent[loc] = value;
        switch (type)
        {
            case ShaderUniformDataType.Float:
                Raylib.SetShaderValue(Shader, loc, value.X, type);
                break;
            case ShaderUniformDataType.Int:
                // A sampler needs an integer uniform, so the unit that travelled as a float is
                // cast back.
                Raylib.SetShaderValue(Shader, loc, (int)value.X, type);
                break;
            case ShaderUniformDataType.Vec2:
                Raylib.SetShaderValue(Shader, loc, new Vector2(value.X, value.Y), type);
                break;
            case ShaderUniformDataType.Vec3:
                Raylib.SetShaderValue(Shader, loc, new Vector3(value.X, value.Y, value.Z), type);
                break;
            default:
                Raylib.SetShaderValue(Shader, loc, value, type);
                break;
        }
    }
}
