/*
 * Extends Json.NET with the engine's stored value format: the settings carry one converter, which
 * passes the listed engine types to ValueConverter and leaves other types to Json.NET.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Animation;
using Velzo.Engine.Serialization;

namespace Velzo.Engine.Assets;

/// <summary>JSON settings for data assets: invariant numbers, and engine values in the stored format.</summary>
public static class AssetJson
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        Culture = CultureInfo.InvariantCulture,
        Converters = { new EngineValueConverter() },
    };

    private sealed class EngineValueConverter : JsonConverter
    {
        /// <summary>
        /// Types are compared exactly, so a subclass or a nullable form such as Vector3? does not
        /// match.
        /// </summary>
        public override bool CanConvert(Type objectType) =>
            objectType == typeof(Vector2) || objectType == typeof(Vector3) || objectType == typeof(Vector4) || objectType == typeof(Quaternion) ||
            objectType == typeof(AnimationCurve) || objectType == typeof(Gradient) || objectType == typeof(LayerMask) || objectType == typeof(AssetReference);

        /// <summary>
        /// ReadFrom consumes the whole value, which leaves the reader where Json.NET expects it.
        /// </summary>
        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
            ValueConverter.Read(JToken.ReadFrom(reader), objectType, new ReadContext { File = "json" }, objectType.Name);

        /// <summary>
        /// The runtime type picks the format; null has none and goes in as object.
        /// </summary>
        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            ValueConverter.Write(value, value?.GetType() ?? typeof(object), new WriteContext()).WriteTo(writer);
    }
}
